using System.Numerics;
using Aftermath.Engine;

namespace Engine.Tests.navigation;

public class NavGridCoverTests
{
    /// <summary>
    /// A surface covers exactly the cells whose centres its rectangle holds, tested one by one in the arithmetic the
    /// grid uses for a cell's centre, and a cell keeps the height of the last surface over it. Covering a row's cells
    /// as one run must not change a single cell: rectangles turned at any angle, on edges that fall on cell centres,
    /// thinner than a cell, over obstacles already carved, and overlapping each other.
    /// </summary>
    [Fact]
    public void ASurfaceCoversTheCellsWhoseCentresItHoldsAndNoOthers()
    {
        var random = new Random(2141);
        for (int round = 0; round < 400; round++)
        {
            float cellSize = round % 3 == 0 ? 0.5f : 0.25f + (float)random.NextDouble();
            var grid = new NavGrid();
            grid.Reset(-12f, -9f, 14f, 11f, cellSize);
            var expected = new (bool Covered, float Height)[grid.CellCount];
            bool carve = round % 4 == 1;
            if (carve) grid.Carve(Obstacle, 1);
            var blockedBefore = carve ? CarvedCells(grid) : new bool[grid.CellCount];
            int surfaces = 1 + random.Next(3);
            for (int s = 0; s < surfaces; s++)
            {
                float angle = round % 5 == 0 ? 0f : round % 5 == 1 ? MathF.PI / 2f : (float)(random.NextDouble() * MathF.Tau);
                var right = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var forward = new Vector2(-right.Y, right.X);
                // Every fourth surface sits on cell centres and edges; the others anywhere, some thinner than a cell.
                var center = round % 4 == 2
                    ? new Vector2(MathF.Round((float)random.NextDouble() * 8f) * cellSize, MathF.Round((float)random.NextDouble() * 8f) * cellSize)
                    : new Vector2((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 16f - 8f);
                var half = round % 4 == 2
                    ? new Vector2(cellSize * (0.5f + random.Next(8)), cellSize * (0.5f + random.Next(8)))
                    : new Vector2(0.05f + (float)random.NextDouble() * 9f, 0.05f + (float)random.NextDouble() * 7f);
                float y = (float)random.NextDouble() * 3f;
                grid.Cover(center, right, forward, half, y);
                for (int cell = 0; cell < grid.CellCount; cell++)
                {
                    int col = grid.X(cell), row = grid.Z(cell);
                    if (col < 1 || row < 1 || col > grid.Width || row > grid.Depth) continue;
                    float dz = grid.OriginZ + (row + 0.5f) * grid.CellSize - center.Y;
                    float dx = grid.OriginX + (col + 0.5f) * grid.CellSize - center.X;
                    bool inside = !(MathF.Abs(dx * right.X + dz * right.Y) > half.X || MathF.Abs(dx * forward.X + dz * forward.Y) > half.Y);
                    if (inside) expected[cell] = (true, y);
                }
            }
            int coveredCount = 0;
            for (int cell = 0; cell < grid.CellCount; cell++)
            {
                var (covered, height) = expected[cell];
                if (covered) coveredCount++;
                Assert.True(covered == grid.IsCovered(cell), $"round {round}: cell {cell} covered {grid.IsCovered(cell)}, its centre says {covered}");
                Assert.Equal(covered && !blockedBefore[cell], grid.IsWalkable(cell));
                if (covered) Assert.Equal(height, grid.HeightAt(grid.Center(cell).X, grid.Center(cell).Z, float.NaN));
            }
            Assert.Equal(coveredCount == grid.Width * grid.Depth, grid.FullyCovered);
        }
    }

    private static readonly Footprint Obstacle = new(new Vector2(1f, 2f), Vector2.UnitX, Vector2.UnitY, new Vector2(2f, 1.5f), 0f, Round: false);

    /// <summary>The cells whose centres the obstacle holds, by its own test.</summary>
    private static bool[] CarvedCells(NavGrid grid)
    {
        var carved = new bool[grid.CellCount];
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            var c = grid.Center(cell);
            carved[cell] = Obstacle.Covers(new Vector2(c.X, c.Z));
        }
        return carved;
    }
}
