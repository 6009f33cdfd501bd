namespace Kickstand.SaveTorture;

/// <summary>What a save file reads back as: its write number, or why it does not read.</summary>
public readonly record struct ReadBack(long? Number, string? Problem)
{
    public static ReadBack Missing => new(null, null);
    public static ReadBack Written(long n) => new(n, null);
    public static ReadBack Corrupt(string why) => new(null, why);
}

/// <summary>
/// One save file of the game, as the torture drives it: <see cref="Write"/> saves write number
/// <c>n</c> through the game's own code (every value of the file carrying <c>n</c>, so a file
/// mixed from two writes shows), and <see cref="Read"/> reads it back the way the game does.
/// </summary>
public interface ISaveWriter
{
    /// <summary>The name on the command line (<c>--writer NAME</c>).</summary>
    string Name { get; }

    /// <summary>Opens the file's store in <paramref name="folder"/> for a run of writes (one child process).</summary>
    ISaveSession Open(string folder);

    ReadBack Read(string folder);
}

/// <summary>The writes of one child process.</summary>
public interface ISaveSession
{
    void Write(long n);
}
