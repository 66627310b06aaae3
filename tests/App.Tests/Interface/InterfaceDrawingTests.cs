using Aftermath.App.Interface;

namespace App.Tests.Interface;

public class InterfaceDrawingTests
{
    // A corner of a large card, a coin-sized circle, a circle so large the old count is the most, and a dot.
    [Theory]
    [InlineData(36f, 90f, 10, 7)]
    [InlineData(10f, 360f, 36, 15)]
    [InlineData(200f, 360f, 36, 36)]
    [InlineData(0.2f, 360f, 36, 1)]
    public void CurvesTakeTheFewestPiecesThatStayWithinAQuarterPixel(float radius, float degrees, int most, int expected)
    {
        int pieces = InterfaceDrawing.Segments(radius, degrees, most);

        Assert.Equal(expected, pieces);
        if (pieces < most && radius > 0.25f)
        {
            // Each piece's chord strays r·(1 - cos(half its angle)) inside the arc: within a quarter pixel, one piece fewer not.
            float Stray(int n) => radius * (1f - MathF.Cos(degrees / n * MathF.PI / 360f));
            Assert.InRange(Stray(pieces), 0f, 0.25f);
            Assert.True(Stray(pieces - 1) > 0.25f);
        }
    }

    // A "+12" label at the right edge of a 720-wide window slides in, one at the top slides down, one in the open
    // stays, and one wider than the window is centred.
    [Theory]
    [InlineData(700f, 300f, 100f, 40f, 614f, 300f)]
    [InlineData(-30f, -10f, 100f, 40f, 6f, 6f)]
    [InlineData(200f, 1250f, 100f, 40f, 200f, 1234f)]
    [InlineData(300f, 300f, 100f, 40f, 300f, 300f)]
    [InlineData(100f, 300f, 800f, 40f, -40f, 300f)]
    public void WorldLabelsAreKeptOnScreen(float x, float y, float w, float h, float expectedX, float expectedY)
    {
        var kept = InterfaceDrawing.KeepOnScreen(new Raylib_cs.Rectangle(x, y, w, h), 720f, 1280f, 6f);
        Assert.Equal((expectedX, expectedY, w, h), (kept.X, kept.Y, kept.Width, kept.Height));
    }
}
