using System.Numerics;

namespace Aftermath.Engine;

/// <summary>A computed path: its corners from start to end, and the length left after each corner.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> cornerList = new(32);
    private readonly List<float> lengthAfter = new(32);

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners; <see cref="GetCornersNonAlloc"/> avoids the copy.</summary>
    public Vector3[] corners => cornerList.ToArray();

    public int cornerCount => cornerList.Count;

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerList.Count);
        for (int i = 0; i < n; i++) results[i] = cornerList[i];
        return n;
    }

    internal Vector3 this[int index] => cornerList[index];

    /// <summary>The path's length from corner <paramref name="index"/> to its end.</summary>
    internal float LengthAfter(int index) => lengthAfter[index];

    internal float Length => lengthAfter.Count == 0 ? 0f : lengthAfter[0];

    internal void Clear()
    {
        cornerList.Clear();
        lengthAfter.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (cornerList.Count > 0)
        {
            float step = Vector3.Distance(cornerList[^1], corner);
            for (int i = 0; i < lengthAfter.Count; i++) lengthAfter[i] += step;
        }
        cornerList.Add(corner);
        lengthAfter.Add(0f);
    }

    /// <summary>Moves the last corner (a goal that shifted within its cell) and corrects the lengths.</summary>
    internal void MoveEnd(Vector3 corner)
    {
        int last = cornerList.Count - 1;
        if (last < 1)
        {
            cornerList[last] = corner;
            return;
        }
        float change = Vector3.Distance(cornerList[last - 1], corner) - Vector3.Distance(cornerList[last - 1], cornerList[last]);
        cornerList[last] = corner;
        for (int i = 0; i < last; i++) lengthAfter[i] += change;
    }
}
