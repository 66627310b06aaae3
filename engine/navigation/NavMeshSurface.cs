using System.Numerics;

namespace Aftermath.Engine;

/// <summary>
/// A walkable rectangle of ground: <see cref="size"/> x by z around <see cref="center"/>, in the object's space
/// (turning about the vertical axis is followed). Every enabled surface of a world joins one walkable raster
/// of <see cref="cellSize"/> cells, from which obstacles cut their footprints grown by <see cref="agentRadius"/>.
/// The first surface to be enabled sets the cell size and the agent radius.
/// </summary>
public sealed class NavMeshSurface : MonoBehaviour
{
    private Vector3 centerValue;
    private Vector3 sizeValue = new(10f, 0f, 10f);
    private float cellSizeValue = 0.25f;
    private float agentRadiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; Changed(); }
    }

    /// <summary>Extents in the object's space; y is not used.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; Changed(); }
    }

    public float cellSize
    {
        get => cellSizeValue;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "cells need a positive size");
            cellSizeValue = value;
            Changed();
        }
    }

    public float agentRadius
    {
        get => agentRadiusValue;
        set { agentRadiusValue = Math.Max(0f, value); Changed(); }
    }

    protected override void OnEnable() => NavigationService.Of(gameObject.World).Register(this);

    protected override void OnDisable() => NavigationService.Of(gameObject.World).Unregister(this);

    private void Changed()
    {
        if (isActiveAndEnabled) NavigationService.Of(gameObject.World).SurfacesChanged();
    }

    /// <summary>The covered rectangle seen from above: centre, unit axes and half extents.</summary>
    internal void Rectangle(out Vector2 middle, out Vector2 right, out Vector2 forward, out Vector2 half, out float height)
    {
        var t = transform;
        var c = t.TransformPoint(centerValue);
        middle = new Vector2(c.X, c.Z);
        height = c.Y;
        var r = MathQ.Flat(t.right);
        right = r.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(r.X, r.Z)) : Vector2.UnitX;
        forward = new Vector2(-right.Y, right.X);
        half = GroundExtents.Of(t, new Vector3(sizeValue.X, 0f, sizeValue.Z) * 0.5f, right);
    }
}
