using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornhalt.Engine;

internal static class Screenshot
{
    /// <summary>Writes the current back buffer (the whole window, bars included) as an opaque PNG.</summary>
    public static void Save(GraphicsDevice device, string path)
    {
        try
        {
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new XnaColor[w * h];
            device.GetBackBufferData(data);
            // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            texture.SetData(data);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var file = File.Create(path)) texture.SaveAsPng(file, w, h);
            Log.Info($"Screenshot saved: {path} ({w}x{h})");
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot '{path}' failed: {e.Message}");
        }
    }
}
