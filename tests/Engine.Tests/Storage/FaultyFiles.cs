using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Storage;

/// <summary>The real file system, with chosen operations failing as a read-only folder or a crash would.</summary>
internal sealed class FaultyFiles : PreferenceFiles
{
    public Func<string, string, Exception?> OnMove { get; set; } = static (_, _) => null;

    public Func<string, Exception?> OnWrite { get; set; } = static _ => null;

    public override void Move(string from, string to, bool overwrite)
    {
        if (OnMove(from, to) is { } failure)
        {
            throw failure;
        }

        base.Move(from, to, overwrite);
    }

    public override void WriteDurably(string path, byte[] bytes, bool createNew)
    {
        if (OnWrite(path) is { } failure)
        {
            throw failure;
        }

        base.WriteDurably(path, bytes, createNew);
    }

    /// <summary>Every change to the folder is refused, as in a folder the game may only read.</summary>
    public static FaultyFiles ReadOnly() => new()
    {
        OnMove = static (_, to) => new UnauthorizedAccessException($"Access to the path '{to}' is denied."),
        OnWrite = static path => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
    };
}
