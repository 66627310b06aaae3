using System.Numerics;

namespace Aftermath.Engine;

/// <summary>What the event system knows about the pointer when it calls a handler. One instance is reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that received the press (a control, or a scene object with a collider).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The interface element under the pointer, if any.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The scene point a ray from the main camera hit, for presses on scene objects.</summary>
    public Vector3 worldPosition { get; internal set; }
}
