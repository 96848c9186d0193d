/*
 * Tests GpuPrograms, the registry that pairs a program's C# twin with its GLSL source. Programs
 * are registered by name in chained calls; CreateSoftwareDevice then hands the C# halves to a
 * software device, and GraphicsDevices.Use attaches the registry to a scene. NoPass and NoKernel
 * do no work, since only their presence matters.
 */
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Engine.Tests.Rendering;

public class GpuProgramsTests
{
    private sealed class NoPass : ISoftwarePassProgram
    {
        public bool Run(SoftwarePass pass) => false;
    }

    private sealed class NoKernel : ISoftwareKernel
    {
        public void Dispatch(SoftwareDispatch dispatch)
        {
        }
    }

    private static readonly KernelLayout NoBindings = new([], []);

    [Fact]
    public void A_name_is_registered_once()
    {
        var programs = new GpuPrograms().Register(new GpuProgram("Test/A"));
        // The second program differs from the first by having a pass, so the clash is found on the
        // name alone.
        var e = Assert.Throws<ArgumentException>(() => programs.Register(new GpuProgram("Test/A") { Pass = new NoPass() }));
        Assert.Contains("'Test/A'", e.Message);
    }

    [Fact]
    public void The_software_device_gets_every_c_sharp_twin_and_nothing_that_has_none()
    {
        var programs = new GpuPrograms()
            .Register(new GpuProgram("Test/Pass") { Pass = new NoPass(), PassGlsl = "#version 330" })
            .Register(new GpuProgram("Test/GlOnly") { PassGlsl = "#version 330" })
            .Register(new GpuProgram("Test/Compute") { Kernels = [new GpuKernel("A", new NoKernel(), null, NoBindings), new GpuKernel("B", new NoKernel(), "#version 430", NoBindings)] })
            .Register(new GpuProgram("Test/Surface") { Surface = new SurfaceProgram("v", "f", "_Color", "_Height", "_Cells", []) });

        var device = programs.CreateSoftwareDevice();

        Assert.Equal(["Test/Pass"], device.PassPrograms);
        // Kernel A has no GLSL and is still listed: the C# twin alone decides. Sorting the pairs
        // keeps the check independent of the device's own order.
        Assert.Equal([("Test/Compute", "A"), ("Test/Compute", "B")], device.Kernels.Order());
        Assert.NotNull(programs.Kernel("Test/Compute", "B"));
        // Both a kernel name the program lacks and a program with no kernels give null rather than
        // an exception.
        Assert.Null(programs.Kernel("Test/Compute", "C"));
        Assert.Null(programs.Kernel("Test/Pass", "A"));
    }

    [Fact]
    public void A_scene_keeps_the_programs_its_device_runs()
    {
        var scene = new Scene();
        var programs = new GpuPrograms();
        GraphicsDevices.Use(scene, new SoftwareGraphicsDevice(), programs);
        Assert.Same(programs, scene.GetService<GpuPrograms>());
    }
}
