/*
 * Writes each stream in order: a header, a body and a closing 0x0B byte. ClassRecord is the
 * general builder with a library, a class and one primitive member; Progress fills it in as a
 * valid save, and StringRoot swaps the body for a string.
 */
using System.Text;

namespace ColorClaim.Game.Tests;

/// <summary>Builds MS-NRBF streams of one class record by hand, so the reader can be fed variants the game never writes.</summary>
internal static class NrbfBytes
{
    public const byte Int32Type = 8;
    public const byte Int64Type = 9;

    /// <summary>
    /// The value bytes are written as given, so their length must suit primitiveType: four for
    /// Int32Type, eight for Int64Type.
    /// </summary>
    public static byte[] ClassRecord(string library, string className, string memberName, byte primitiveType, byte[] value)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)0x0C); w.Write(2); w.Write(library);
        w.Write((byte)0x05); w.Write(1); w.Write(className); w.Write(1); w.Write(memberName);
        // The 2 refers to the library id written above, so the two must stay equal.
        w.Write((byte)0); w.Write(primitiveType); w.Write(2); w.Write(value);
        w.Write((byte)0x0B);
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Progress(int levelIndex, string library = GameLibrary) =>
        ClassRecord(library, "PlayerSaveData", "levelIndex", Int32Type, BitConverter.GetBytes(levelIndex));

    public const string GameLibrary = "ColorClaim.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>A stream whose root is a string record.</summary>
    public static byte[] StringRoot(string text)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)0x06); w.Write(1); w.Write(text);
        w.Write((byte)0x0B);
        w.Flush();
        return ms.ToArray();
    }
}
