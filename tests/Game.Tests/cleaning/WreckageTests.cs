/*
 * Checks how a wreckage group collects its pieces, how a piece is drawn to a carry point and
 * dropped, and how a magnet's height becomes a percentage, a position and a cable length. Each
 * test runs in its own host with preferences and log kept in memory. Components that need their
 * fields at creation are made with Designer.Add, whose callback fills them in first, so the
 * results can be asserted without stepping a frame.
 */
using System.Numerics;
using Aftermath.Engine;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.cleaning;

public class WreckageTests
{
    private static HeadlessHost Host() => new(new WorldOptions { Preferences = new MemoryPreferenceStore(), Log = new MemoryLogSink() });

    [Fact]
    public void AGroupKeepsItsActiveChildrenAsPiecesAndGivesThemWreckageWhereMissing()
    {
        using var host = Host();
        var withPiece = new GameObject("with");
        var own = withPiece.AddComponent<Wreckage>();
        var without = new GameObject("without");
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var gone = new GameObject("gone");
        // The variable still holds a reference after this, so the list below contains both a real
        // null and a destroyed object, and the group has to drop both.
        Object.DestroyImmediate(gone);
        var group = Designer.Add<WreckageGroup>("group", g => g.Children.AddRange([withPiece, null, without, inactive, gone]));

        // Five entries go in and two stay, in their old order, so that Wreckage[i] belongs to
        // Children[i].
        Assert.Equal(new[] { withPiece, without }, group.Children);
        Assert.Same(own, group.Wreckage[0]);
        var added = Assert.IsType<Wreckage>(without.GetComponent<Wreckage>());
        Assert.Same(added, group.Wreckage[1]);
        Assert.Same(without.transform, added.actionPosition);
        Assert.Same(group.transform, group.actionPosition);
    }

    [Fact]
    public void APieceGlidesOntoItsCarryPointStopsWhenThePointGoesAndDropReusesItsBody()
    {
        using var host = Host();
        var piece = new GameObject("piece").AddComponent<Wreckage>();
        piece.transform.position = new Vector3(1f, 0f, 0f);
        var carry = new GameObject("carry").transform;
        piece.Magnet(carry);
        host.Step();
        Assert.Same(carry, piece.transform.parent);
        // Each frame takes away a fifth of the remaining distance to the carry point: 1 becomes
        // 0.8, then 0.64.
        Assert.Equal(0.8f, piece.transform.localPosition.X, 4);
        host.Step();
        Assert.Equal(0.64f, piece.transform.localPosition.X, 4);

        // Taken off the carry point (as into a truck bed) and the point then gone: the piece stays where it is.
        var loose = piece;
        loose.transform.SetParent(null, true);
        var resting = loose.transform.position;
        Object.DestroyImmediate(carry.gameObject);
        host.Step();
        Assert.Equal(resting, loose.transform.position);
        Assert.Null(loose.transform.parent);

        var body = loose.gameObject.AddComponent<Rigidbody>();
        loose.Drop();
        // Drop takes over a Rigidbody that is already there and adds one only when there is none,
        // so both pieces end with exactly one.
        Assert.Same(body, loose.rigidbody);
        Assert.Null(loose.magnet);
        Assert.Single(loose.GetComponents<Rigidbody>());
        var bare = new GameObject("bare").AddComponent<Wreckage>();
        bare.Drop();
        Assert.Single(bare.GetComponents<Rigidbody>());
    }

    [Theory]
    [InlineData(50f, 1f)]   // above the reachable range: the top
    [InlineData(-50f, 0f)]  // below it: the bottom
    [InlineData(2.5f, 0.5f)] // the machine stands at 0.5, so world 2.5 is local 2 of 0..4
    public void AMagnetHeightIsClampedToItsRangeAndMovesOverFourSeconds(float height, float percent)
    {
        using var host = Host();
        Transform magnet = null!, cable = null!;
        var controller = Designer.Add<MagnetController>("machine", m =>
        {
            m.transform.position = new Vector3(0f, 0.5f, 0f);
            magnet = new GameObject("magnet").transform;
            magnet.SetParent(m.transform, false);
            cable = new GameObject("cable").transform;
            cable.SetParent(m.transform, false);
            m.minHeight = 0f;
            m.maxHeight = 4f;
            m.minCableScale = 4f;
            m.maxCableScale = 0f;
            m.magnet = magnet;
            m.cable = cable;
            m.percent = 0.25f;
        });
        // A percent of 0.25 over the range 0 to 4 gives a height of 1. The cable runs the other
        // way, from 4 at the bottom to 0 at the top, so its scale is 4 - 4 * 0.25 = 3.
        Assert.Equal(1f, magnet.localPosition.Y, 4); // at once at creation
        Assert.Equal(3f, cable.localScale.Y, 4);

        controller.Height = height;
        Assert.Equal(percent, controller.percent, 4);
        // Halfway through the move the target must not be reached yet; the 2.1 seconds that follow
        // pass the four-second mark with a little to spare for frame rounding.
        host.RunFor(2f);
        Assert.NotEqual(4f * percent, magnet.localPosition.Y);
        host.RunFor(2.1f);
        Assert.Equal(4f * percent, magnet.localPosition.Y, 3);
        Assert.Equal(4f - 4f * percent, cable.localScale.Y, 3);

        // Writing percent directly makes a reaction visible: if setting the same height were
        // handled again, percent would go back from 0.9 to 1, 0 or 0.5.
        controller.percent = 0.9f;
        controller.Height = height; // the same height again: nothing moves
        host.RunFor(4.1f);
        Assert.Equal(0.9f, controller.percent);
        Assert.Equal(4f * percent, magnet.localPosition.Y, 3);
    }
}
