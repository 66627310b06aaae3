namespace Aftermath.Engine;

/// <summary>
/// A text label. Lines break at '\n'; the tag <c>&lt;sprite index=N&gt;</c> draws inline sprite N (0 is the coin),
/// one font size wide. As a layout element it prefers the size of its text.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private const string SpriteTag = "<sprite index=";

    [SerializeField] private string m_Text = string.Empty;
    [SerializeField] private int m_FontSize = 24;
    private readonly List<TextRun> runs = new();
    private string? parsedText;
    private int lineCount = 1;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public FontStyle fontStyle = FontStyle.Normal;

    public string text
    {
        get => m_Text;
        set
        {
            value ??= string.Empty;
            if (value == m_Text) return;
            m_Text = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Height of a line's glyphs in canvas units.</summary>
    public int fontSize
    {
        get => m_FontSize;
        set
        {
            if (value == m_FontSize) return;
            m_FontSize = Math.Max(1, value);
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
        if (ReferenceEquals(parsedText, m_Text)) return;
        parsedText = m_Text;
        runs.Clear();
        int line = 0, start = 0, i = 0;
        var s = m_Text;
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
            width += run.IsSprite ? m_FontSize : measurer.MeasureWidth(m_Text.AsSpan(run.Start, run.Length), m_FontSize, fontStyle);
        }
        return width;
    }

    public float LineHeight => m_FontSize * UISystem.Of(gameObject.World).TextMeasurer.LineHeight;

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

    public float preferredHeight => LineCount * LineHeight;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
