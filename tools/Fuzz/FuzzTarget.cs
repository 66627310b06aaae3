namespace Aftermath.Fuzz;

/// <summary>One reader under test: the real files its cases start from, and what one damaged input must lead to.</summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    /// <summary>Small real inputs of this reader, as the game writes or ships them.</summary>
    public abstract IReadOnlyList<byte[]> Fixtures();

    /// <summary>
    /// Feeds one input to the reader; null when it behaved (read it, or warned, kept the damaged input aside and used
    /// the defaults), else what went wrong; <paramref name="refused"/> tells whether the reader turned the input down.
    /// An exception out of here counts as escaped.
    /// </summary>
    public abstract string? Run(byte[] input, string scratch, out bool refused);

    public static FuzzTarget? Named(string name) => name switch
    {
        "prefs" => new PrefsTarget(),
        "save" => new SaveTarget(),
        "consent" => new ConsentTarget(),
        "content" => new ContentTarget(),
        _ => null,
    };

    public static readonly string[] Names = ["prefs", "save", "consent", "content"];
}
