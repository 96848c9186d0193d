namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>Named inputs of a GL pass program; names the program does not use are skipped.</summary>
public interface IPassUniforms
{
    void Float(string name, float value);
    void Int(string name, int value);
    void UInt(string name, uint value);
}
