using System.Collections;

namespace Aftermath.Engine;

/// <summary>A running routine started by <see cref="MonoBehaviour.StartCoroutine"/>; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new(2);

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    internal MonoBehaviour Owner { get; }

    internal object? Waiting { get; set; }

    public bool IsRunning { get; internal set; } = true;

    internal override bool KeepWaiting(World world) => IsRunning;
}
