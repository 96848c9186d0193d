using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Engine.Tests.Rendering;

/// <summary>Small C# programs that make the device's ordering and buffering visible.</summary>
internal static class TestPrograms
{
    public const string Shift = "Test/Shift";
    public const string Add = "Test/Add";
    public const string Sum = "Test/Sum";

    /// <summary>A device with the test programs, registered on a fresh scene.</summary>
    public static (TestScene Scene, SoftwareGraphicsDevice Device, List<string> Journal) Setup()
    {
        var scene = new TestScene();
        var journal = new List<string>();
        var device = new SoftwareGraphicsDevice();
        device.RegisterPass(Shift, new ShiftRight(journal));
        device.RegisterPass(Add, new AddFloat(journal));
        device.RegisterKernel(Sum, "Main", new SumKernel());
        GraphicsDevices.Use(scene.Scene, device);
        return (scene, device, journal);
    }

    public static Texture2D Row(params uint[] texels)
    {
        var t = new Texture2D(texels.Length, 1, "row");
        for (int x = 0; x < texels.Length; x++)
            t.SetPixel(x, 0, new Color32((byte)texels[x], (byte)(texels[x] >> 8), (byte)(texels[x] >> 16), (byte)(texels[x] >> 24)));
        t.Apply();
        return t;
    }

    // Every texel takes its left neighbour's value plus the material's "_Add": in place it would smear one value along.
    private sealed class ShiftRight(List<string> journal) : ISoftwarePassProgram
    {
        public bool Run(SoftwarePass pass)
        {
            journal.Add($"{pass.Texture.Name}#{pass.PassNumber}");
            uint add = (uint)pass.Material.GetFloat("_Add");
            for (int y = 0; y < pass.Height; y++)
                for (int x = 0; x < pass.Width; x++)
                    pass.Destination[y * pass.Width + x] = x == 0 ? 0 : pass.Source[y * pass.Width + x - 1] + add;
            return true;
        }
    }

    private sealed class AddFloat(List<string> journal) : ISoftwarePassProgram
    {
        public bool Run(SoftwarePass pass)
        {
            journal.Add($"{pass.Texture.Name}#{pass.PassNumber}");
            float add = pass.Material.GetFloat("_Add");
            for (int i = 0; i < pass.SourceValues.Length; i++) pass.DestinationValues[i] = pass.SourceValues[i] + add;
            return add != 0f;
        }
    }

    // Adds every texel's red byte over the dispatched groups into the first int of "Out".
    private sealed class SumKernel : ISoftwareKernel
    {
        public void Dispatch(SoftwareDispatch d)
        {
            var texels = d.Texels("Image");
            var tex = d.Texture("Image");
            int sum = 0;
            for (int y = 0; y < Math.Min(d.GroupsY, tex.Height); y++)
                for (int x = 0; x < Math.Min(d.GroupsX, tex.Width); x++)
                    sum += (int)(texels[y * tex.Width + x] & 0xFF);
            d.Buffer<int>("Out")[0] += sum;
        }
    }
}
