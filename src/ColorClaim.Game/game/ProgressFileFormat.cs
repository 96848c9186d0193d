using System.Formats.Nrbf;
using System.Text;

namespace ColorClaim.Game;

/// <summary>
/// The MS-NRBF stream of one <see cref="PlayerSaveData"/>. The writer emits exactly the one record the game
/// needs; the reader walks the records with the safe decoder and accepts any library name.
/// </summary>
internal sealed class ProgressFileFormat
{
    public const string ClassName = "PlayerSaveData";
    public const string MemberName = "levelIndex";

    // Far above any real progress file (a few hundred bytes even with a long library name); bigger is not ours.
    public const int MaxFileLength = 64 * 1024;

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryLibrary = 0x0C;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryTypePrimitive = 0;
    private const byte PrimitiveTypeInt32 = 8;
    private const int LibraryId = 2;
    private const int ObjectId = 1;

    public ProgressFileFormat(string librarySimpleName)
    {
        LibraryName = librarySimpleName + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    }

    public string LibraryName { get; }

    public void Write(Stream stream, int levelIndex)
    {
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        w.Write(SerializedStreamHeader);
        w.Write(ObjectId); // root object
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName); // 7-bit length prefix, then UTF-8

        w.Write(ClassWithMembersAndTypes);
        w.Write(ObjectId);
        w.Write(ClassName);
        w.Write(1); // member count
        w.Write(MemberName);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveTypeInt32);
        w.Write(LibraryId);
        w.Write(levelIndex);

        w.Write(MessageEnd);
        w.Flush();
    }

    public static bool TryRead(byte[] bytes, out int levelIndex)
    {
        levelIndex = 0;
        using var ms = new MemoryStream(bytes, writable: false);
        ClassRecord root = NrbfDecoder.DecodeClassRecord(ms, leaveOpen: true);
        if (root.TypeName.FullName != ClassName || !root.HasMember(MemberName)) return false;
        levelIndex = root.GetInt32(MemberName);
        return true;
    }
}
