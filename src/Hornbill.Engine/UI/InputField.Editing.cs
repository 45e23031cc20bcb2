using System.Globalization;
using System.Numerics;
using Hornbill.Engine.EventSystem;
using Hornbill.Engine.Input;

namespace Hornbill.Engine.UI;

public sealed partial class InputField
{
    private void ProcessKeys(BaseEventData eventData)
    {
        var input = World.Input;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // the back key closes the keyboard first; it does not also leave the screen
            input.UseKeyDown(KeyCode.Escape);
            DeactivateInputField();
            return;
        }
        if (MoveFocus(input)) return;
        if (input.GetKeyDown(KeyCode.Return))
        {
            if (LineType == LineType.MultiLineNewline) Insert("\n");
            else
            {
                var text = Text;
                DeactivateInputField();
                OnSubmit.Invoke(text);
                return;
            }
        }
        if (input.GetKeyDown(KeyCode.LeftArrow)) CaretPosition = CaretPosition - 1;
        if (input.GetKeyDown(KeyCode.RightArrow)) CaretPosition = CaretPosition + 1;
        if (input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) CaretPosition = Text.Length;
        if (!ReadOnly)
        {
            if (input.GetKeyDown(KeyCode.Backspace) && CaretPosition > 0)
            {
                int at = CaretPosition;
                int from = PreviousBoundary(Text, at);
                Text = Text.Remove(from, at - from);
                _caret = from;
                Changed();
            }
            if (input.GetKeyDown(KeyCode.Delete) && CaretPosition < Text.Length)
            {
                int at = CaretPosition;
                Text = Text.Remove(at, NextBoundary(Text, at) - at);
                Changed();
            }
            if (input.InputString.Length > 0) Insert(input.InputString);
        }
    }

    /// <summary>Inserts what the content type accepts at the caret, up to the character limit.</summary>
    private void Insert(string typed)
    {
        if (ReadOnly) return;
        var text = Text;
        int caret = CaretPosition;
        bool changed = false;
        foreach (char c in typed)
        {
            if (CharacterLimit > 0 && text.Length >= CharacterLimit) break;
            if (!Accepts(text, caret, c)) continue;
            text = text.Insert(caret, c.ToString());
            caret++;
            changed = true;
        }
        if (!changed) return;
        Text = text;
        _caret = caret;
        _blinkStart = World.Time.UnscaledTime;
        Changed();
    }

    private bool Accepts(string text, int caret, char c)
    {
        if (c == '\n') return LineType == LineType.MultiLineNewline;
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-'));
            case ContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.'));
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) || IsMark(c);
            case ContentType.Name:
                return char.IsLetter(c) || IsMark(c) || c is ' ' or '-' or '\'' or '.';
            case ContentType.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~@.".Contains(c);
            default:
                return true;
        }
    }

    // Thai vowels and tone marks are combining marks: they belong to the letter before them
    private static bool IsMark(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    private static int PreviousBoundary(string text, int at)
    {
        int i = at - 1;
        if (i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return Math.Max(0, i);
    }

    private static int NextBoundary(string text, int at)
    {
        int i = at + 1;
        if (i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i++;
        return Math.Min(text.Length, i);
    }

    /// <summary>The caret index nearest to a screen point on the text (by the world's text measurer).</summary>
    private int CaretIndexAt(Vector2 screenPoint)
    {
        if (TextComponent is not { IsDestroyed: false } t || Text.Length == 0) return Text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPoint(t.RectTransform, screenPoint, out var local)) return Text.Length;
        float x = local.X - LineStartX(t, ShownText(t)).X;
        var measurer = World.TextMeasurer;
        var style = t.Style;
        var shown = ShownText(t);
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= shown.Length; i++)
        {
            float d = MathF.Abs(measurer.MeasureLine(shown.AsSpan(0, i), style).X - x);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return Math.Min(best, Text.Length);
    }

    private static string ShownText(UI.Text t) => t.Value ?? "";

    /// <summary>Where the line holding the caret starts, in the text's local space (x of its left end, y of its middle).</summary>
    private Vector2 LineStartX(UI.Text t, string line)
    {
        var rect = t.RectTransform.Rect;
        var measurer = World.TextMeasurer;
        var style = t.Style;
        float width = measurer.MeasureLine(line, style).X;
        float x = t.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.Center.X - width / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
            _ => rect.XMin,
        };
        float lineHeight = measurer.LineHeight(style) * t.LineSpacing;
        float y = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax - lineHeight / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMin + lineHeight / 2,
            _ => rect.Center.Y,
        };
        return new Vector2(x, y);
    }

    /// <summary>Shows, hides and places the caret: a thin image over the text, at the caret's place on its line.</summary>
    private void UpdateCaret()
    {
        if (!IsFocused || TextComponent is not { IsDestroyed: false } t)
        {
            if (_caretImage is not null) _caretImage.Enabled = false;
            return;
        }
        _caretImage ??= MakeCaret(t);
        double elapsed = World.Time.UnscaledTime - _blinkStart;
        bool visible = CaretBlinkRate <= 0 || (elapsed * CaretBlinkRate) % 1.0 < 0.5;
        _caretImage.Enabled = visible;
        _caretImage.Color = CaretColor;
        var shown = ShownText(t);
        int caret = Math.Min(CaretPosition, shown.Length);
        int lineStart = shown.LastIndexOf('\n', Math.Max(0, caret - 1)) + 1;
        if (caret == 0) lineStart = 0;
        int lineEnd = shown.IndexOf('\n', caret);
        string line = shown[lineStart..(lineEnd < 0 ? shown.Length : lineEnd)];
        var measurer = World.TextMeasurer;
        var style = t.Style;
        float lineHeight = measurer.LineHeight(style) * t.LineSpacing;
        int lineIndex = shown.AsSpan(0, lineStart).Count('\n');
        var start = LineStartX(t, line);
        float x = start.X + measurer.MeasureLine(shown.AsSpan(lineStart, caret - lineStart), style).X;
        if (LineType == LineType.SingleLine) ScrollTo(t, x, start.X + measurer.MeasureLine(line, style).X);
        float y = start.Y - lineIndex * lineHeight;
        var rect = _caretImage.RectTransform;
        rect.SizeDelta = new Vector2(CaretWidth, lineHeight);
        // set only on a change: a still caret must not make the canvas lay out again every frame
        var place = new Vector3(x, y, 0);
        if (rect.LocalPosition != place) rect.LocalPosition = place;
    }

    /// <summary>
    /// A single line longer than the box runs on to the right; the text is slid left just enough to keep the caret
    /// <paramref name="caretX"/> (in the text's local space, before sliding) inside the box, and back as it shortens.
    /// </summary>
    private void ScrollTo(UI.Text t, float caretX, float lineEndX)
    {
        var rect = t.RectTransform.Rect;
        float scroll = _scroll;
        if (caretX - scroll > rect.XMax - CaretWidth) scroll = caretX - rect.XMax + CaretWidth;
        if (caretX - scroll < rect.XMin) scroll = caretX - rect.XMin;
        // no empty room at the right end while the text is longer than the box
        scroll = Math.Clamp(scroll, 0f, Math.Max(0f, lineEndX - rect.XMax + CaretWidth));
        SetScroll(t, scroll);
    }

    private void SetScroll(UI.Text t, float scroll)
    {
        if (scroll == _scroll) return;
        var rt = t.RectTransform;
        rt.AnchoredPosition += new Vector2(_scroll - scroll, 0);
        _scroll = scroll;
    }

    private Image MakeCaret(UI.Text t)
    {
        var obj = new Core.SceneObject(World, Name + " Caret", t.Transform);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        var rect = image.RectTransform;
        rect.Pivot = new Vector2(0f, 0.5f);
        return image;
    }
}
