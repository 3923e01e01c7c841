namespace MarketBrawl.Engine;

/// <summary>
/// The few file operations the preference file needs, in one place so tests can make any of them
/// fail the way a read-only folder or a full disk would (root ignores file modes, so a test cannot
/// get those failures from the real file system).
/// </summary>
internal class PreferenceFiles
{
    public static readonly PreferenceFiles Real = new();

    /// <summary>True for a file (not a folder) at the path.</summary>
    public virtual bool Exists(string path) => File.Exists(path);

    public virtual long Length(string path) => new FileInfo(path).Length;

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Writes the bytes and flushes them to the disk before returning.</summary>
    public virtual void WriteDurably(string path, byte[] bytes, bool createNew)
    {
        using var stream = new FileStream(path, createNew ? FileMode.CreateNew : FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public virtual void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public virtual void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
