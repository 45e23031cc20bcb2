using Raylib_cs;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// A short message shown at the top of the window for a few seconds: how the desktop tells the user that
/// something they asked for (sharing, opening a link) could not be done.
/// </summary>
public sealed class ScreenNotice
{
    public const double ShowSeconds = 5;

    private string? _text;
    private double _until;

    /// <summary>The message on show, or null.</summary>
    public string? Current(double now) => _text is not null && now < _until ? _text : null;

    public void Show(string text, double now)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _until = now + ShowSeconds;
    }

    public static readonly Color Background = new(170, 30, 30, 230);
}
