/*
 * Builds a small UI scene of a camera, a canvas, a panel and a label, and compares the signature
 * of the world before and after something happens to it. xunit makes a new instance for each case,
 * so every case starts from a fresh world that the constructor has stepped once. Each test then
 * steps the world and asks for the signature again through one helper, which keeps the window at
 * 1280×720 unless a case passes another width.
 */
using System.Numerics;
using Hornbill.Desktop.Rendering;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Testing;


namespace Hornbill.Desktop.Tests.Rendering;

/// <summary>A frame that looks like the last one may rest; any change a user could see must make it draw.</summary>
public sealed class FrameSignatureTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly Image _panel;
    private readonly Hornbill.Engine.UI.Text _label;

    public FrameSignatureTests()
    {
        _tw.Add<Camera>("Camera").IsMain = true;
        var canvas = _tw.Add<Canvas>("Canvas");
        _panel = _tw.Add<Image>("Panel", canvas.SceneObject);
        _panel.RectTransform.SizeDelta = new Vector2(200, 100);
        _label = _tw.Add<Hornbill.Engine.UI.Text>("Label", _panel.SceneObject);
        _label.Value = "ดาวน์โหลด";
        _tw.Step();
    }

    [Fact]
    public void AnIdleFrameHasTheSameSignatureAsTheLastOne()
    {
        var first = Signature();
        _tw.Steps(3);

        // Two nulls would compare equal too, so the first signature must be a real value before
        // the comparison below means anything.
        Assert.NotNull(first);
        Assert.Equal(first, Signature());
    }

    public static TheoryData<string> Changes => ["text", "colour", "move", "hide", "fill", "texture", "screen"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnythingAUserCouldSeeChangesIt(string change)
    {
        // The sprite and the filled type are in place before the first signature, so that
        // "texture" and "fill" each alter one thing on a panel that already uses both.
        var texture = new Hornbill.Engine.Assets.Texture2D(4, 4);
        _panel.Sprite = new Sprite(texture);
        _panel.Type = ImageType.Filled;
        _tw.Step();
        var before = Signature();
        int width = 1280;

        switch (change)
        {
            case "text": _label.Value = "ลองใหม่"; break;
            case "colour": _panel.Color = new Hornbill.Engine.Mathematics.Color(1, 0, 0); break;
            case "move": _panel.RectTransform.Position += new Vector3(1, 0, 0); break;
            case "hide": _label.SceneObject.SetActive(false); break;
            case "fill": _panel.FillAmount = 0.5f; break;
            case "texture": texture.MarkChanged(); break;
            // Nothing in the world changes here: only the width handed to the second signature
            // differs, 800 against 1280.
            case "screen": width = 800; break;
        }
        _tw.Step();

        Assert.NotEqual(before, Signature(width));
    }

    [Fact]
    public void A3DObjectInViewIsAlwaysDrawn()
    {
        _tw.Add<MeshRenderer>("Cube");
        _tw.Step();

        // Null stands for "no signature": there is nothing to compare with the last frame, so such
        // a frame cannot rest.
        Assert.Null(Signature());
    }

    private ulong? Signature(int width = 1280) => FrameSignature.Of(_tw.World, width, 720);

    public void Dispose() => _tw.Dispose();
}
