/*
 * Checks where UI elements end up on screen and how labels are cut into pieces. The first tests
 * place rectangles through anchors, canvas scaling and layout groups; group results are read after
 * a host step, since that is when changed layouts are rebuilt. The label tests need no step: they
 * read the runs and line breaks of a single Text directly.
 */
using System.Numerics;
using Aftermath.Engine;
using static Engine.Tests.ui.UiBuilder;

namespace Engine.Tests.ui;

public class LayoutTests
{
    [Fact]
    public void RectanglesFollowAnchorsPivotAndTheCanvasScaler()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("ui");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        // Half the 720 by 1280 screen, so one unit is two pixels. The bar is 360 - 20 = 340 units
        // wide, which is 680 pixels, and its margin of 10 units becomes 20.
        scaler.referenceResolution = new Vector2(360, 640);
        var bar = new GameObject("bar");
        bar.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(bar);
        // Stretched across the top with 10 units of margin, 50 high.
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(-20, 50);
        rect.anchoredPosition = new Vector2(0, -10);

        Assert.Equal(new Rect(20, 1280 - 20 - 100, 680, 100), rect.GetScreenRect());
        Assert.Equal(new Vector2(340, 50), rect.rect.size);

        // Scaling works around the pivot at the middle of the top edge: the top stays 20 pixels
        // below the screen's, and the halved width of 340 is centred, leaving 190 on each side.
        bar.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(190, 1280 - 20 - 50, 340, 50), rect.GetScreenRect());

        // Matching the height gives 1280 / 640 = 2, whatever the width. Matching the width would
        // give 1440 / 360 = 4.
        scaler.matchWidthOrHeight = 1f;
        host.World.ScreenWidth = 1440;
        Assert.Equal(2f, canvas.scaleFactor, 4);
    }

    [Fact]
    public void RowPlacesChildrenWithPaddingSpacingAndAlignmentInTheNextPass()
    {
        using var host = new HeadlessHost();
        var row = Add<HorizontalLayoutGroup>(Canvas("ui"), "row", 0, 0, 400, 100);
        row.padding = new RectOffset(10, 10, 5, 5);
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        var a = Add<LayoutElement>(row, "a", 0, 0, 0, 0);
        a.preferredWidth = 100;
        a.preferredHeight = 40;
        var b = Add<LayoutElement>(row, "b", 0, 0, 0, 0);
        b.preferredWidth = 60;
        b.preferredHeight = 200;

        host.Step();

        // Width is 100 + 60 plus 20 spacing and 20 padding. Height is the tallest child's 200 plus
        // 10 padding, even though the row itself is only 100 high.
        Assert.Equal(200f, row.preferredWidth);
        Assert.Equal(210f, row.preferredHeight);
        // 180 of content centred in 400: starts at 110; heights fill up to the inner 90 and no more.
        Assert.Equal(new Rect(110, 30, 100, 40), a.rectTransform.GetScreenRect());
        Assert.Equal(new Rect(230, 5, 60, 90), b.rectTransform.GetScreenRect());

        // Flexible children share the room left over.
        row.childForceExpandWidth = true;
        LayoutRebuilder.MarkLayoutForRebuild(row.rectTransform);
        host.Step();
        Assert.Equal(100f + 100f, a.rectTransform.GetScreenRect().width);
        Assert.Equal(10f, a.rectTransform.GetScreenRect().x);
    }

    [Fact]
    public void OnlyDirtyLayoutsAreRebuilt()
    {
        using var host = new HeadlessHost();
        var column = Add<VerticalLayoutGroup>(Canvas("ui"), "column", 0, 0, 300, 600);
        // Without forced expansion the label gets its preferred height, which is why two lines of
        // text measure exactly two line heights and not the column's 600.
        column.childForceExpandHeight = false;
        var label = Add<Text>(column, "label", 0, 0, 0, 0);
        var rebuilder = LayoutRebuilder.Of(host.World);
        host.Step();
        Assert.Equal(1, rebuilder.LastPassRebuilds);
        // A step with no change must rebuild nothing; only a changed text or an added child brings
        // the count back to 1.
        host.Step();
        Assert.Equal(0, rebuilder.LastPassRebuilds);

        label.text = "two\nlines";
        host.Step();
        Assert.Equal(1, rebuilder.LastPassRebuilds);
        Assert.Equal(2 * label.LineHeight, label.rectTransform.rect.height);

        Add<Image>(column, "added", 0, 0, 10, 10);
        host.Step();
        Assert.Equal(1, rebuilder.LastPassRebuilds);
        host.Step();
        Assert.Equal(0, rebuilder.LastPassRebuilds);
    }

    /// <summary>
    /// A line break splits runs as well, so the third row gives a, sprite, b and c. A tag without a
    /// number stays plain text: one run and no sprite.
    /// </summary>
    [Theory]
    [InlineData("+12.3K <sprite index=0>", 2, 0)]
    [InlineData("<sprite index=0>", 1, 0)]
    [InlineData("a<sprite index=12>b\nc", 4, 12)]
    [InlineData("<sprite index=>", 1, -1)]
    public void LabelsSplitInlineSprites(string content, int runCount, int spriteIndex)
    {
        using var host = new HeadlessHost();
        var label = new GameObject("t").AddComponent<Text>();
        label.text = content;
        Assert.Equal(runCount, label.Runs.Count);
        // The fallback run carries index -1, so a label without a sprite run compares equal to the
        // -1 in the data.
        Assert.Equal(spriteIndex, label.Runs.FirstOrDefault(r => r.IsSprite, new TextRun(0, 0, 0, -1)).SpriteIndex);
    }

    /// <summary>
    /// At width 40 seven characters fit (39.2), so "aaa bbb" stays together and its trailing space
    /// may hang over the edge. A single word that is too long, such as the ten letters in the third
    /// row, is not broken.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40f, new[] { "aaa bbb ", "ccc" })]
    [InlineData("aaa bbb ccc", 100f, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghij xy", 40f, new[] { "abcdefghij ", "xy" })]
    [InlineData("aa\nbb cc", 25f, new[] { "aa", "bb ", "cc" })]
    public void WrappingLabelsBreakBetweenWordsToFitTheirWidth(string content, float width, string[] lines)
    {
        // The estimated measure makes every character 5.6 units wide at size 10.
        using var host = new HeadlessHost();
        var label = new GameObject("t").AddComponent<Text>();
        label.fontSize = 10;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = content;
        Assert.Equal(lines.Length, label.Arrange(width));
        var actual = new string[lines.Length];
        // Glues the runs of each line back together. The array entries start as null, which string
        // concatenation treats as empty.
        foreach (var run in label.ArrangedRuns) actual[run.Line] += label.text.Substring(run.Start, run.Length);
        Assert.Equal(lines, actual);
        // The trailing space stays in the line's text but does not count towards its width.
        Assert.Equal(lines[0].TrimEnd().Length * 5.6f, label.ArrangedLineWidth(0), 3);

        // Once the rectangle has the same width, preferredHeight must arrive at the same number of
        // lines by itself.
        label.rectTransform.sizeDelta = new Vector2(width, 0);
        Assert.Equal(lines.Length * label.LineHeight, label.preferredHeight, 3);
    }
}
