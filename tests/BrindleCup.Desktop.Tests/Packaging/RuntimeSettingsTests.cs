using BrindleCup.Desktop.Tests.Support;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Packaging;

/// <summary>
/// Under Wine the runtime dies when it frees a method it emitted at run time (DynamicResolver+DestroyScout
/// .Finalize); reflection calls and the runtime's event sources were what emitted them. With the game's
/// runtime settings a whole hole, under a collection every few hundred kilobytes, emits none.
/// </summary>
public sealed class RuntimeSettingsTests
{
    [Fact]
    public async Task AHolePlayedUnderFrequentCollections_EmitsNoReflectionStub()
    {
        using var dir = new TempDir();
        string script = Path.Combine(dir.Path, "hole.txt");
        File.WriteAllText(script, "frames 3\ntap 480 575\ntap 350 280\ntap 97 222\nseconds 2\ntap 1058 690\nseconds 1.8\ntap 1058 690\nseconds 6\ntap 924 560\nseconds 2\n");
        string jit = Path.Combine(dir.Path, "jit.txt");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Repo.DesktopAssembly(), "headless", "--script", script, "--data-dir", Path.Combine(dir.Path, "data") }) psi.ArgumentList.Add(a);
        // The runtime's own report of every method it compiles, emitted ones among them.
        psi.Environment["DOTNET_JitStdOutFile"] = jit;
        psi.Environment["DOTNET_JitDisasmSummary"] = "1";
        psi.Environment["DOTNET_GCgen0size"] = "0x80000";
        // Every method through the compiler, so that the report holds the game's own as well: the build's
        // code compiled ahead would keep them out of it.
        psi.Environment["DOTNET_ReadyToRun"] = "0";
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, await err);
        Assert.Contains("log info Hole!!", output);
        var compiled = File.ReadAllLines(jit);
        Assert.Contains(compiled, l => l.Contains("BrindleCup.Game.Ball:", StringComparison.Ordinal));
        Assert.DoesNotContain(compiled, l => l.Contains("InvokeStub_", StringComparison.Ordinal));
    }
}
