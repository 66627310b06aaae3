namespace Aftermath.Engine;

/// <summary>A content file that cannot be loaded: names the file, the place inside it and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string place, string problem, Exception? inner = null)
        : base(place.Length == 0 ? $"{file}: {problem}" : $"{file}: at {place}: {problem}", inner)
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    /// <summary>Where in the file: the JSON path, with the object path and field where known.</summary>
    public string Place { get; }

    public string Problem { get; }
}
