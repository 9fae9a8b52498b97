/*
 * Starts the program as a child process with command-line arguments and judges it only by exit
 * code and printed output. Each case gets its own temporary folder, which also holds the program's
 * data, and removes it afterwards.
 */
using Lumora.App.Tests.Window;

namespace Lumora.App.Tests.Modules;

/// <summary>The program playing a module's script headless, as a separate process.</summary>
public sealed class ScriptCommandTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lumora-script-" + Guid.NewGuid().ToString("N")[..8]);

    public ScriptCommandTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure; exceptions other
        // than IOException still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(new[] { "--headless", "--script", "life" }, 0, "Script \"life\" played to its end")]
    [InlineData(new[] { "--headless", "--script", "no such walk" }, 2, "There is no script \"no such walk\". Scripts: ")]
    [InlineData(new[] { "--headless", "--script", "life", "--scene", "SensorPanel" }, 2, "plays in \"Life\", not in \"SensorPanel\"")]
    public void A_headless_script_run_ends_with_the_script_and_says_what_went_wrong(string[] args, int exitCode, string said)
    {
        using var program = RunningProgram.Start(dir, ":987", [.. args, "--data-dir", Path.Combine(dir, "data")]);
        var (code, output) = program.WaitForExit(TimeSpan.FromSeconds(120));
        // The output goes into the message because an exit code alone would not tell why the run
        // ended.
        Assert.True(code == exitCode, $"Expected exit code {exitCode}, got {code}.\n{output}");
        Assert.Contains(said, output);
        // Only a successful run reports steps; the refused ones expect exit code 2 and an
        // explanation.
        if (exitCode == 0)
            foreach (var step in new[] { "menu", "start", "play", "end", "back to menu" })
                Assert.Contains($"step \"{step}\" done", output);
    }
}
