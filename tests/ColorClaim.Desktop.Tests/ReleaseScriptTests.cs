/*
 * Runs the release script in a throwaway git repository and checks its exit code, its messages and
 * what it leaves in dist. The constructor commits the scripts and a minimal project file, so a
 * test starts from a clean, untagged tree. Tools builds a folder of programs, Start makes that
 * folder the child's whole PATH, and Run waits for the script and collects its output. The Git
 * helper keeps the test's own PATH, so the repository can be prepared even when the script is
 * denied git.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// build/release refusing what it cannot package and never leaving half an archive in dist/. Each test runs the
/// script in a small git repository of its own with the tools it may see chosen: every program of the machine, less
/// the ones taken away, plus stand-ins. A real package build is the clean-machine check's (build/check-linux-archive).
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class ReleaseScriptTests : IDisposable
{
    private static readonly string RepoRoot = FindRepoRoot();
    private readonly TempFolder folder = new("colorclaim-release-");
    private string root => folder.Path;
    private string Repo => Path.Combine(root, "repo");
    private string Dist => Path.Combine(Repo, "dist");

    public ReleaseScriptTests()
    {
        Directory.CreateDirectory(Path.Combine(Repo, "build"));
        Directory.CreateDirectory(Path.Combine(Repo, "src", "ColorClaim.App"));
        // Copied from the working checkout, so the tests exercise the scripts as they stand there,
        // committed or not.
        foreach (var f in new[] { "release", "release-tools.py" })
            File.Copy(Path.Combine(RepoRoot, "build", f), Path.Combine(Repo, "build", f));
        // The version tests expect exactly this 1.2.3 when the commit has no tag.
        File.WriteAllText(Path.Combine(Repo, "src", "ColorClaim.App", "ColorClaim.App.csproj"),
            "<Project>\n  <PropertyGroup>\n    <Version>1.2.3</Version>\n  </PropertyGroup>\n</Project>\n");
        Git("init", "-q");
        Git("add", "-A");
        // Has to follow every file written above: a tracked change left uncommitted would make the
        // script refuse to run.
        Git("commit", "-q", "-m", "sources");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_version_is_the_tag_else_the_project_version_and_the_commit_and_a_packaged_dirty_tree_says_so()
    {
        string commit = Git("rev-parse", "--short=10", "HEAD").Trim();
        Assert.Equal($"1.2.3+{commit}", Run(Tools(), "--print-version").stdout.Trim());

        // The tag replaces both the project version and the commit suffix, and its leading "v" is
        // dropped.
        Git("tag", "v2.0.1");
        Assert.Equal("2.0.1", Run(Tools(), "--print-version").stdout.Trim());

        // One added newline in a tracked file is enough to make the tree dirty. The tag still
        // decides the number, so only ".dirty" is added.
        File.AppendAllText(Path.Combine(Repo, "src", "ColorClaim.App", "ColorClaim.App.csproj"), "\n");
        Assert.Equal("2.0.1.dirty", Run(Tools(), "--print-version", "--allow-dirty").stdout.Trim());
    }

    [Fact]
    public void A_work_tree_with_uncommitted_changes_is_refused_unless_allowed()
    {
        // The edit is a Python comment, so the tree becomes dirty while the tool behaves as
        // before.
        File.AppendAllText(Path.Combine(Repo, "build", "release-tools.py"), "# edited\n");
        var (code, _, stderr) = Run(Tools());
        Assert.Equal(1, code);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains("uncommitted changes", line);
        Assert.Contains("--allow-dirty", line);
        // The refusal must come before the script creates its output folder.
        Assert.False(Directory.Exists(Dist));

        // Untracked files never reach a package, so they do not count.
        Git("checkout", "--", ".");
        File.WriteAllText(Path.Combine(Repo, "notes.txt"), "scratch");
        Assert.Matches(@"^1\.2\.3\+[0-9a-f]{10}$", Run(Tools(), "--print-version").stdout.Trim());
    }

    /// <summary>
    /// Both compilers are taken away in the second case, because either one would satisfy the
    /// script.
    /// </summary>
    [Theory]
    [InlineData(new[] { "dotnet" }, "", "dotnet")]
    [InlineData(new[] { "gcc", "clang" }, "linux", "C toolchain (clang or gcc)")]
    [InlineData(new[] { "python3" }, "windows", "python3")]
    [InlineData(new[] { "git" }, "", "git is missing")]
    public void A_missing_tool_is_named_in_one_line(string[] missing, string only, string named)
    {
        // An empty value runs the script with no --only argument at all.
        var (code, _, stderr) = Run(Tools(missing), only.Length > 0 ? ["--only", only] : []);
        Assert.Equal(1, code);
        var line = Assert.Single(Lines(stderr));
        Assert.Contains(named, line);
        Assert.Empty(Archives());
    }

    [Fact]
    public void A_failed_build_leaves_no_archive_and_no_work_folder_in_dist()
    {
        var (code, _, stderr) = Run(Tools(["dotnet"], FakeDotnet("echo 'error CS0001: the build broke' >&2; exit 1")), "--only", "linux");
        Assert.Equal(1, code);
        Assert.Contains("the build broke", stderr);
        // The build's own error may come first, but the last line must be the script's summary of
        // what failed.
        Assert.Contains("the Linux build failed", Lines(stderr)[^1]);
        Assert.Empty(Archives());
        Assert.False(Directory.Exists(Path.Combine(Dist, ".work")));
    }

    [Fact]
    public void An_interrupted_run_leaves_no_archive_and_no_work_folder_in_dist()
    {
        string started = Path.Combine(root, "publishing");
        var bin = Tools(["dotnet"], FakeDotnet($"touch '{started}'; sleep 60"));
        // A session of its own, so the interrupt reaches the script and the build it waits for, as Ctrl+C would.
        using var p = Start(bin, "setsid", ["bash", Path.Combine(Repo, "build", "release"), "--only", "linux"]);
        // Waits for the marker rather than a fixed time, and gives up early if the script has
        // already exited.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(started) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
        Assert.True(File.Exists(started), "the stand-in build never started");
        // The minus sign addresses a whole process group, and "--" keeps the negative number from
        // being read as an option. The group's id is p.Id because setsid makes its own process the
        // leader and then runs bash in it.
        using (var kill = Process.Start("kill", ["-TERM", "--", "-" + p.Id])) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the script did not stop");
        Assert.NotEqual(0, p.ExitCode);
        Assert.Empty(Archives());
        Assert.False(Directory.Exists(Path.Combine(Dist, ".work")));
    }

    // A stand-in for the SDK: asked for its package folder it names one, asked for anything else it runs BODY.
    private (string name, string script) FakeDotnet(string body) =>
        ("dotnet", $"#!/bin/sh\nif [ \"$1\" = nuget ]; then echo 'global-packages: {root}/packages/'; exit 0; fi\n{body}\n");

    // A folder of every program on the machine's PATH but the missing ones, plus the stand-ins.
    private string Tools(string[]? missing = null, params (string name, string script)[] fakes)
    {
        string bin = Path.Combine(root, "bin-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        var skip = new HashSet<string>(missing ?? []);
        // Folders are taken in PATH order and a name already linked is skipped, so the first match
        // wins, as in a normal lookup.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var tool in Directory.EnumerateFiles(dir))
            {
                string name = Path.GetFileName(tool);
                string link = Path.Combine(bin, name);
                if (skip.Contains(name) || File.Exists(link)) continue;
                File.CreateSymbolicLink(link, tool);
            }
        }
        // A program being faked must also be listed as missing, as the callers do with dotnet.
        // Otherwise its link would already exist and the write would go through it to the
        // machine's real program.
        foreach (var (name, script) in fakes)
        {
            string path = Path.Combine(bin, name);
            File.WriteAllText(path, script);
            // A newly written text file is not executable, and the script has to start this one as
            // a program.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return bin;
    }

    private (int code, string stdout, string stderr) Run(string bin, params string[] args)
    {
        using var p = Start(bin, "bash", [Path.Combine(Repo, "build", "release"), .. args]);
        // Both pipes are read while the script runs; if one filled up unread, the script would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("build/release did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private Process Start(string bin, string program, string[] args)
    {
        // The full path picks the program from bin, since a bare name would be looked up on the
        // test's PATH and not the child's.
        var psi = new ProcessStartInfo(Path.Combine(bin, program)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Repo };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PATH"] = bin;
        return Process.Start(psi)!;
    }

    private string Git(params string[] args)
    {
        var psi = new ProcessStartInfo("git") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Repo };
        // The -c settings must precede the subcommand. They let commits work without a configured
        // identity or signing key.
        foreach (var a in new[] { "-c", "user.name=test", "-c", "user.email=test@example.invalid", "-c", "commit.gpgsign=false" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"git {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>
    /// A missing dist counts as no archives, and the lock file is not one. Only files are listed,
    /// so tests check the .work folder separately.
    /// </summary>
    private string[] Archives() =>
        Directory.Exists(Dist) ? Directory.GetFiles(Dist).Select(f => Path.GetFileName(f)).Where(f => f != ".lock").ToArray() : [];

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Climbs from the test binaries to the nearest folder that holds build/release. It runs from a
    /// static initialiser, so a failure here stops every test of the class.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "release"))) return dir.FullName;
        throw new InvalidOperationException("build/release not found above " + AppContext.BaseDirectory);
    }
}
