/*
 * Builds two throwaway projects with the real dotnet command, to show that the determinism guards
 * are wired into the repository's build files and do not just work when called directly. Both
 * projects hold the same code and differ only in name and in the QuillonDeterministic property, so
 * the deterministic one must fail while the other gives no diagnostics. They live in a temporary
 * directory that imports the repository's build files and is deleted whatever the outcome.
 */
using System.Diagnostics;

namespace Quillon.Lockstep.Tests.Build;

public class DeterminismGuardTests
{
    [Fact]
    public void A_deterministic_project_using_floating_point_or_System_Random_fails_to_build_and_an_ordinary_one_does_not()
    {
        var root = FindRepositoryRoot();
        var dir = Directory.CreateTempSubdirectory("quillon-guard-").FullName;
        try
        {
            // The build looks for these three files from the project directory upwards. The
            // temporary directory lies outside the repository, so each one simply forwards to the
            // real file.
            File.WriteAllText(Path.Combine(dir, "Directory.Build.props"), $"<Project><Import Project=\"{root}/Directory.Build.props\" /></Project>");
            File.WriteAllText(Path.Combine(dir, "Directory.Build.targets"), $"<Project><Import Project=\"{root}/Directory.Build.targets\" /></Project>");
            File.WriteAllText(Path.Combine(dir, "Directory.Packages.props"), $"<Project><Import Project=\"{root}/Directory.Packages.props\" /></Project>");
            // A deterministic project with a literal, a banned symbol and an unseeded random source, beside an
            // ordinary project with the same code: only the deterministic one loads the guards.
            const string code = """
                public static class Probe
                {
                    public static object Value() => 1.5;
                    public static object Wave(int x) => System.Math.Sin(x);
                    public static int Roll() => new System.Random(1).Next();
                }
                """;
            WriteProject(dir, "Rules", code, deterministic: true);
            WriteProject(dir, "Free", code, deterministic: false);
            File.WriteAllText(Path.Combine(dir, "Probe.slnx"), """
                <Solution>
                  <Project Path="Rules/Rules.csproj" />
                  <Project Path="Free/Free.csproj" />
                </Solution>
                """);

            // The last two switches keep worker nodes and the compiler server from outliving the
            // build, where they could hold the output pipes or the temporary directory open.
            var (exitCode, output) = Run(dir, "build", "Probe.slnx", "-nologo", "-v:m", "-nodeReuse:false", "-p:UseSharedCompilation=false");

            Assert.NotEqual(0, exitCode);
            Assert.Contains("Rules.cs(4,", output);
            Assert.Contains("QD0001: '1.5' is double", output);
            // RS0030 is the banned symbol rule, raised here by Math.Sin; the text checked next is
            // the reason given with the ban.
            Assert.Contains("RS0030", output);
            Assert.Contains("floating-point maths differs between machines", output);
            Assert.Contains("QD0004", output);
            // MSBuild ends an error or warning with its project file in square brackets, so this
            // rules out diagnostics from Free but still lets its name appear in ordinary output.
            Assert.DoesNotContain("Free.csproj]", output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void WriteProject(string dir, string name, string source, bool deterministic)
    {
        var projectDir = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
        File.WriteAllText(Path.Combine(projectDir, name + ".csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <QuillonDeterministic>{(deterministic ? "true" : "false")}</QuillonDeterministic>
              </PropertyGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(projectDir, name + ".cs"), "namespace Probe;\n" + source + "\n");
    }

    private static (int ExitCode, string Output) Run(string dir, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // The test host's own MSBuild settings must not leak into the child build.
        foreach (var key in new[] { "MSBUILD_EXE_PATH", "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBuildLoadMicrosoftTargetsReadOnly", "VSTEST_HOST_DEBUG" })
        {
            start.Environment.Remove(key);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";

        using var process = Process.Start(start)!;
        // Both pipes are drained while the build runs. Waiting first, or reading one to its end
        // before the other, could leave the child blocked on a full pipe and hang the test.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            // The build starts processes of its own, which would live on if only the parent were
            // stopped.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet build of the probe did not finish within 4 minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string FindRepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until one directory holds both files, since
        // Directory.Build.props alone may also sit in a subdirectory. Past the top of the drive
        // Parent is null, which ends the loop and leads to the exception below.
        while (dir != null && !(File.Exists(Path.Combine(dir.FullName, "Quillon.sln")) && File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException($"no Quillon.sln above {AppContext.BaseDirectory}");
    }
}
