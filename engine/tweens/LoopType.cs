namespace Aftermath.Engine;

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopType
{
    /// <summary>Each pass starts again from the start value.</summary>
    Restart,
    /// <summary>Passes alternate forward and backward (sequences loop as <see cref="Restart"/>).</summary>
    Yoyo,
}
