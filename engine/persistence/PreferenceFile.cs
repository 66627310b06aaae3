namespace Aftermath.Engine;

/// <summary>The two file steps of a preferences write; tests put a disk that refuses in their place.</summary>
internal class PreferenceFile
{
    /// <summary>Writes the bytes to a fresh file and flushes them to the disk.</summary>
    public virtual void Write(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Puts the written file in the place of the real one in one step.</summary>
    public virtual void Replace(string written, string real) => File.Move(written, real, overwrite: true);
}
