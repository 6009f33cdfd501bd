using System.Formats.Nrbf;
using System.Text;

namespace Kickstand.Game.Progress;

/// <summary>
/// The progress file's bytes: one <see cref="LevelData"/> record in the published binary object
/// format (a class record "LevelData" with its four members, in order, typed int32 array, int32,
/// boolean array and boolean). Written by our own small writer; read back with the safe NRBF
/// decoder, which builds no objects from the file and so cannot be made to run anything.
/// </summary>
public static class LevelDataFile
{
    public const string ClassName = "LevelData";
    public static readonly string[] MemberNames = ["Stars", "highScore", "Levels", "IsGameStartedFirstTime"];

    // Record types and enumerations of the format.
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, MemberReference = 9,
        MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte BinaryTypePrimitive = 0, BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;

    private const int RootId = 1, LibraryId = 2, StarsId = 3, LevelsId = 4;

    /// <summary>The library the record names: this game's own assembly.</summary>
    public static string LibraryName => typeof(LevelData).Assembly.FullName!;

    /// <summary>The file's bytes for <paramref name="data"/>.</summary>
    public static byte[] Write(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName); // length-prefixed, as the format's strings are

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(MemberNames.Length);
            foreach (var name in MemberNames) w.Write(name);
            w.Write(BinaryTypePrimitiveArray);
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitiveArray);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveBoolean);
            w.Write(PrimitiveBoolean);
            w.Write(LibraryId);

            // Member values: the arrays by reference, the primitives in place.
            w.Write(MemberReference);
            w.Write(StarsId);
            w.Write(data.getHighScore());
            w.Write(MemberReference);
            w.Write(LevelsId);
            w.Write(data.getIsGameStartedFirstTime());

            var stars = data.getStars();
            w.Write(ArraySinglePrimitive);
            w.Write(StarsId);
            w.Write(stars.Length);
            w.Write(PrimitiveInt32);
            foreach (int s in stars) w.Write(s);

            var levels = data.getLevels();
            w.Write(ArraySinglePrimitive);
            w.Write(LevelsId);
            w.Write(levels.Length);
            w.Write(PrimitiveBoolean);
            foreach (bool l in levels) w.Write(l);

            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The record in <paramref name="stream"/>, or null (with the reason) when it holds anything
    /// else: another format, another class, missing or mistyped members, a cut-off file.
    /// </summary>
    public static LevelData? Read(Stream stream, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(stream);
        problem = null;
        try
        {
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not ClassRecord record)
            {
                problem = "the file holds no object record";
                return null;
            }
            if (record.TypeName.FullName != ClassName)
            {
                problem = $"the file holds a '{record.TypeName.FullName}', not a {ClassName}";
                return null;
            }
            int[]? stars = (record.GetArrayRecord(MemberNames[0]) as SZArrayRecord<int>)?.GetArray();
            bool[]? levels = (record.GetArrayRecord(MemberNames[2]) as SZArrayRecord<bool>)?.GetArray();
            if (stars == null || levels == null)
            {
                problem = "the stars or unlock flags are missing";
                return null;
            }
            return new LevelData(stars, record.GetInt32(MemberNames[1]), levels, record.GetBoolean(MemberNames[3]));
        }
        catch (Exception e) when (e is System.Runtime.Serialization.SerializationException or EndOfStreamException or IOException
            or NotSupportedException or InvalidCastException or KeyNotFoundException or ArgumentException
            or FormatException or OverflowException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }
}
