using System.Diagnostics;

namespace Vornhalt.ContentGen.Audio;

/// <summary>Ogg Vorbis through oggenc (vorbis-tools), for the music: a tenth of the WAV's size.</summary>
public static class Ogg
{
    // a fixed stream serial keeps reruns byte-identical (oggenc picks a random one otherwise)
    private const string Serial = "20270101";

    public static void Encode(Wave w, string path, int quality = 4)
    {
        var tmp = Path.Combine(Path.GetTempPath(), "vornhalt-music-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            w.Write(tmp);
            var psi = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-Q", "-q", quality.ToString(), "--serial", Serial, "-o", path, tmp }) psi.ArgumentList.Add(a);
            Process? started;
            try { started = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("oggenc is needed for the music (apt-get install -y vorbis-tools): " + e.Message, e);
            }
            using var p = started ?? throw new InvalidOperationException("oggenc did not start");
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("oggenc failed: " + err.Result);
        }
        finally
        {
            File.Delete(tmp);
        }
    }
}
