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
}
