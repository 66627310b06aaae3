namespace Aftermath.Engine;

/// <summary>
/// One value kept per world, for static registrations (singleton instances, loaded settings assets) that must not
/// leak between worlds running side by side or one after another on the same thread.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    public T? Value { get; set; }

    /// <summary>The slot of the world running on this thread.</summary>
    public static PerWorld<T> Current => World.Current.GetService(static _ => new PerWorld<T>());
}
