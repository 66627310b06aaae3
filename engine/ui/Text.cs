namespace Aftermath.Engine;

/// <summary>
/// A text label. Lines break at '\n'; the tag <c>&lt;sprite index=N&gt;</c> draws inline sprite N (0 is the coin),
/// one font size wide. With <see cref="HorizontalWrapMode.Wrap"/> lines also break between words to fit the width.
/// As a layout element it prefers the width of its longest unbroken line and the height of its lines as arranged.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private const string SpriteTag = "<sprite index=";

    [SerializeField("m_Text")] private string textValue = string.Empty;
    [SerializeField("m_FontSize")] private int fontSizeValue = 24;
    private readonly List<TextRun> runs = new();
    private string? parsedText;
    private int lineCount = 1;
    private readonly List<TextRun> arranged = new();
    private readonly List<float> arrangedWidths = new();
    private (string? Text, float Width, int Size, FontStyle Style, HorizontalWrapMode Mode, ITextMeasurer? Measurer) arrangedFor;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Overflow;

    public string text
    {
        get => textValue;
        set
        {
            value ??= string.Empty;
            if (value == textValue) return;
            textValue = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Height of a line's glyphs in canvas units.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set
        {
            if (value == fontSizeValue) return;
            fontSizeValue = Math.Max(1, value);
            SetLayoutDirty();
        }
    }

    /// <summary>The parsed pieces of <see cref="text"/>, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return runs;
        }
    }

    public int LineCount
    {
        get
        {
            Parse();
            return lineCount;
        }
    }

    // Parsed on first use after a change, because designer data sets the text field directly.
    private void Parse()
    {
        if (ReferenceEquals(parsedText, textValue)) return;
        parsedText = textValue;
        runs.Clear();
        int line = 0, start = 0, i = 0;
        var s = textValue;
        while (i < s.Length)
        {
            if (s[i] == '\n')
            {
                if (i > start) runs.Add(new TextRun(line, start, i - start, -1));
                line++;
                start = ++i;
                continue;
            }
            if (s[i] == '<' && TryReadSpriteTag(s, i, out int index, out int end))
            {
                if (i > start) runs.Add(new TextRun(line, start, i - start, -1));
                runs.Add(new TextRun(line, i, end - i, index));
                start = i = end;
                continue;
            }
            i++;
        }
        if (s.Length > start) runs.Add(new TextRun(line, start, s.Length - start, -1));
        lineCount = line + 1;
    }

    private static bool TryReadSpriteTag(string s, int at, out int index, out int end)
    {
        index = 0;
        end = at;
        if (string.CompareOrdinal(s, at, SpriteTag, 0, SpriteTag.Length) != 0) return false;
        int i = at + SpriteTag.Length;
        int digits = 0;
        while (i < s.Length && char.IsAsciiDigit(s[i]) && digits < 4)
        {
            index = index * 10 + (s[i] - '0');
            i++;
            digits++;
        }
        if (digits == 0 || i >= s.Length || s[i] != '>') return false;
        end = i + 1;
        return true;
    }

    /// <summary>Width of one line in canvas units as the world's text measure sees it.</summary>
    public float MeasureLine(int line)
    {
        Parse();
        var measurer = UISystem.Of(gameObject.World).TextMeasurer;
        float width = 0f;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Line != line) continue;
            width += run.IsSprite ? fontSizeValue : measurer.MeasureWidth(textValue.AsSpan(run.Start, run.Length), fontSizeValue, fontStyle);
        }
        return width;
    }

    /// <summary>
    /// Arranges the text in lines for a rectangle <paramref name="width"/> canvas units wide (breaking between words
    /// when wrapping) and returns the number of lines; <see cref="ArrangedRuns"/> and <see cref="ArrangedLineWidth"/>
    /// then describe them. A word wider than the whole width gets a line of its own.
    /// </summary>
    public int Arrange(float width)
    {
        Parse();
        var measurer = UISystem.Of(gameObject.World).TextMeasurer;
        var key = (textValue, width, fontSizeValue, fontStyle, horizontalOverflow, measurer);
        if (arrangedFor == key) return arrangedWidths.Count;
        arrangedFor = key;
        arranged.Clear();
        arrangedWidths.Clear();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        int visual = 0;
        for (int line = 0; line < lineCount; line++)
        {
            float x = 0f, trailing = 0f;
            bool content = false;
            for (int r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                if (run.Line != line) continue;
                if (run.IsSprite || !wrap)
                {
                    float w = run.IsSprite ? fontSizeValue : Measure(measurer, run.Start, run.Length);
                    if (wrap && content && x + w > width) NextLine(ref visual, ref x, ref trailing, ref content);
                    arranged.Add(run with { Line = visual });
                    x += w;
                    trailing = 0f;
                    content = true;
                    continue;
                }
                int i = run.Start, end = run.Start + run.Length;
                while (i < end)
                {
                    int wordEnd = i;
                    while (wordEnd < end && textValue[wordEnd] != ' ') wordEnd++;
                    int spaceEnd = wordEnd;
                    while (spaceEnd < end && textValue[spaceEnd] == ' ') spaceEnd++;
                    float word = Measure(measurer, i, wordEnd - i), space = Measure(measurer, wordEnd, spaceEnd - wordEnd);
                    if (content && x + word > width) NextLine(ref visual, ref x, ref trailing, ref content);
                    AddText(visual, i, spaceEnd - i);
                    x += word + space;
                    trailing = space;
                    content = true;
                    i = spaceEnd;
                }
            }
            arrangedWidths.Add(x - trailing);
            visual++;
        }
        return arrangedWidths.Count;
    }

    public IReadOnlyList<TextRun> ArrangedRuns => arranged;

    /// <summary>Width of an arranged line in canvas units, trailing spaces left out.</summary>
    public float ArrangedLineWidth(int line) => (uint)line < (uint)arrangedWidths.Count ? arrangedWidths[line] : 0f;

    private void NextLine(ref int visual, ref float x, ref float trailing, ref bool content)
    {
        arrangedWidths.Add(x - trailing);
        visual++;
        x = trailing = 0f;
        content = false;
    }

    private void AddText(int line, int start, int length)
    {
        if (arranged.Count > 0)
        {
            var last = arranged[^1];
            if (!last.IsSprite && last.Line == line && last.Start + last.Length == start)
            {
                arranged[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        arranged.Add(new TextRun(line, start, length, -1));
    }

    private float Measure(ITextMeasurer measurer, int start, int length)
        => length == 0 ? 0f : measurer.MeasureWidth(textValue.AsSpan(start, length), fontSizeValue, fontStyle);

    public float LineHeight => fontSizeValue * UISystem.Of(gameObject.World).TextMeasurer.LineHeight;

    public float minWidth => 0f;

    public float preferredWidth
    {
        get
        {
            float widest = 0f;
            for (int line = 0; line < LineCount; line++) widest = MathF.Max(widest, MeasureLine(line));
            return widest;
        }
    }

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    public float preferredHeight
        => (horizontalOverflow == HorizontalWrapMode.Wrap ? Arrange(rectTransform.rect.width) : LineCount) * LineHeight;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
