using System.Diagnostics;
using Xunit.Abstractions;

namespace Lumora.App.Tests;

/// <summary>
/// A tiny tmpfs mounted in a test folder: a disk that fills up after a few kilobytes. Mounting needs
/// root; elsewhere (outside CI) the test that asks for one is skipped.
/// </summary>
sealed class SmallDisk : IDisposable
{
    public string Path { get; }
    SmallDisk(string path) => Path = path;

    public static SmallDisk? TryMount(string parent, int kilobytes, ITestOutputHelper output)
    {
        var path = System.IO.Path.Combine(parent, "small-disk");
        Directory.CreateDirectory(path);
        var (code, text) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        if (code == 0) return new SmallDisk(path);
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("A small tmpfs is needed for the full-disk tests: " + text);
        output.WriteLine("No tmpfs could be mounted (" + text.Trim() + "): the full-disk test is skipped.");
        return null;
    }

    /// <summary>Fills what is left of the disk, so the next write fails.</summary>
    public void Fill()
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    /// <summary>Fills the disk and then frees <paramref name="kilobytes"/> of it again.</summary>
    public void Leave(int kilobytes)
    {
        Fill();
        var filler = new FileInfo(System.IO.Path.Combine(Path, "filler"));
        using var f = filler.OpenWrite();
        f.SetLength(Math.Max(0, filler.Length - kilobytes * 1024L));
    }

    static (int, string) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string text = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return (p.ExitCode, text);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose() => Run("umount", "-l", Path);
}
