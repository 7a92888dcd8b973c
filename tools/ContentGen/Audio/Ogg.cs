using System.Diagnostics;

namespace Vornhalt.ContentGen.Audio;

/// <summary>Ogg Vorbis through oggenc (vorbis-tools), for the music: a tenth of the WAV's size.</summary>
public static class Ogg
{
    // a fixed stream serial keeps reruns byte-identical (oggenc picks a random one otherwise)
    private const string Serial = "20270101";

    /// <summary>Encodes to <paramref name="path"/> and returns the file decoded again, to check what the game will play.</summary>
    public static Wave Encode(Wave w, string path, int quality = 4)
    {
        var tmp = Path.Combine(Path.GetTempPath(), "vornhalt-music-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            w.Write(tmp);
            Run("oggenc", "-Q", "-q", quality.ToString(), "--serial", Serial, "-o", path, tmp);
            Run("oggdec", "-Q", "-b", "16", "-o", tmp, path);
            return Wave.Read(tmp);
        }
        finally
        {
            File.Delete(tmp);
        }
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process? started;
        try { started = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(tool + " is needed for the music (apt-get install -y vorbis-tools): " + e.Message, e);
        }
        using var p = started ?? throw new InvalidOperationException(tool + " did not start");
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(tool + " failed: " + err.Result);
    }
}
