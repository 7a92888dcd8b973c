/*
 * Runs the real window host for a fixed number of frames and checks what comes out: screenshot
 * pixels, frame counts, GPU levels of pictures, and the input a scene component saw. A test sets
 * up the host, queues drawing through a render pass or acts through the BeforeFrame hook, then
 * calls Run, which blocks until the frames are used up or a quit is requested. Assertions come
 * after Run, while the host is still alive, because they read its View to turn view coordinates (y
 * up) into window pixels (y down). Frame numbers given to the hook start at 0.
 */
using System.Numerics;
using SkiaSharp;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Hosting;

[Collection(GameCollection.Name)]
public sealed class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own directory,
    /// removed again in Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("vornhalt-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Corners go bottom-left, top-left, top-right, bottom-right in view coordinates with y up. The
    /// texture is plain white, so the quad's colour is what reaches the screen. The list.Add calls
    /// with a picture below pass their corners in the same order.
    /// </summary>
    private static void AddRect(DrawList list, float x, float y, float w, float h, Color c, RectF? clip = null) =>
        list.Add(new Quad
        {
            Texture = Picture.White,
            P0 = new(x, y), P1 = new(x, y + h), P2 = new(x + w, y + h), P3 = new(x + w, y),
            Color = c,
            Clip = clip,
        });

    [WindowFact]
    public void Draws_quads_into_the_view_and_saves_a_screenshot()
    {
        var shot = Path.Combine(dir, "frame.png");
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 5, ScreenshotPath = shot, TestMode = true };
        host.DrawList.ClearColor = Color.black;
        // A picture of two texels: left red, right blue, to see the upload and the texture coordinates.
        var twoTone = new Picture("two-tone", 2, 1, new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 });
        // Drawn once as blue|red, then swapped: the screenshot shows the second upload.
        host.BeforeFrame = frame => { if (frame == 3) twoTone.Replace(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }); };
        RenderQueue.Of(host.Scene).AddPass(0, list =>
        {
            AddRect(list, 0, 0, 40, 40, Color.red);                            // bottom-left corner, y up
            AddRect(list, 60, 0, 40, 40, Color.white.WithAlpha(0.5f));         // straight alpha over black: mid grey
            AddRect(list, 0, 200, 100, 40, Color.green, new RectF(0, 200, 50, 40)); // clipped to its left half
            list.Add(twoTone, new RectF(0, 0, 2, 1), new(0, 300), new(0, 340), new(100, 340), new(100, 300), Color.white);
        });

        host.Run();

        Assert.Equal((5, 5), (host.FrameIndex, host.DrawnFrames));
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        var view = host.View;
        Assert.Equal(400, bmp.Height);
        // Looks up a view point as a rectangle of no size. With a view 400 high at the top of the
        // window, y 20 becomes pixel row 380. A y of 0 would land one row below the image, so
        // sample points stay above it.
        SKColor At(float vx, float vy) { var p = view.ViewToWindow(new RectF(vx, vy, 0, 0)); return bmp.GetPixel(p.x, p.y); }

        Assert.Equal(new SKColor(255, 0, 0), At(20, 20));
        var grey = At(80, 20);
        // Half of 255 is about 128; the range leaves room for rounding in the blend.
        Assert.InRange(grey.Red, 120, 136);
        Assert.Equal(grey.Red, grey.Blue);
        Assert.Equal(new SKColor(0, 255, 0), At(25, 220));
        // The green quad spans x 0 to 100 but its clip ends at 50, so this point must still show
        // the clear colour.
        Assert.Equal(new SKColor(0, 0, 0), At(75, 220));
        Assert.Equal(new SKColor(0, 0, 0), At(150, 100));
        var left = At(10, 320); var right = At(90, 320);
        // The samples lie far from the join between the texels at x 50, and the loose limits
        // tolerate some filtering.
        Assert.True(left.Red > 200 && left.Blue < 50, $"left texel {left}");
        Assert.True(right.Blue > 200 && right.Red < 50, $"right texel {right}");
    }

    [WindowFact]
    public void Pictures_a_frame_meets_for_the_first_time_are_read_once_uploaded_at_their_finest_use_and_let_go()
    {
        var shot = Path.Combine(dir, "fresh.png");
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 3, ScreenshotPath = shot, TestMode = true };
        host.DrawList.ClearColor = Color.black;
        var reads = new int[3];
        // Content art of 64x64 texels in one colour each, read by a loader as from a file.
        Picture Art(int i, byte r, byte g, byte b) => new($"art{i}", 64, 64, () =>
        {
            // Interlocked keeps the count right even if the loader is called from another thread.
            Interlocked.Increment(ref reads[i]);
            var px = new byte[64 * 64 * 4];
            for (int k = 0; k < px.Length; k += 4) { px[k] = r; px[k + 1] = g; px[k + 2] = b; px[k + 3] = 255; }
            return px;
        }) { ContentScale = 1 };
        var red = Art(0, 255, 0, 0);
        var blue = Art(1, 0, 0, 255);
        var hidden = Art(2, 0, 255, 0);
        var whole = new RectF(0, 0, 64, 64);
        RenderQueue.Of(host.Scene).AddPass(0, list =>
        {
            // Red small (it could be halved) and then large: uploaded once, whole.
            list.Add(red, whole, new(0, 0), new(0, 8), new(8, 8), new(8, 0), Color.white);
            // Now 64 texels cover 64 view pixels, so the full-size level is needed. The 8-pixel
            // use above would be content with three halvings, and picking the level from it alone
            // would blur this quad.
            list.Add(red, whole, new(20, 0), new(20, 64), new(84, 64), new(84, 0), Color.white);
            // 64 texels on 16 pixels is a ratio of 4, hence two halvings and the GPU level 2
            // asserted below.
            list.Add(blue, whole, new(100, 0), new(100, 16), new(116, 16), new(116, 0), Color.white);
            // Clipped to nothing: never drawn.
            list.CurrentClip = new RectF(300, 300, 0, 0);
            list.Add(hidden, whole, new(0, 100), new(0, 164), new(64, 164), new(64, 100), Color.white);
            // The clip applies to what is added after it is set, so it is taken off again once the
            // hidden quad is in.
            list.CurrentClip = null;
        });

        host.Run();

        Assert.Equal(new[] { 1, 1 }, reads[..2]);
        // Reading a picture that is never visible is allowed but not required; reading it twice is
        // not.
        Assert.InRange(reads[2], 0, 1);
        Assert.Equal((0, 2), (red.GpuLevel, blue.GpuLevel));
        Assert.All(new[] { red, blue, hidden }, p => Assert.False(p.HasPixels, p.Name + " kept its pixels"));
        using var bmp = SKBitmap.Decode(shot);
        SKColor At(float vx, float vy) { var p = host.View.ViewToWindow(new RectF(vx, vy, 0, 0)); return bmp.GetPixel(p.x, p.y); }
        Assert.Equal(new SKColor(255, 0, 0), At(50, 30));
        Assert.Equal(new SKColor(0, 0, 255), At(108, 8));
    }

    [WindowFact]
    public void A_sheet_read_by_rows_draws_the_pixels_of_the_sheet_decoded_whole_at_full_size_and_halved()
    {
        Vornhalt.Engine.Resources.ResetToShippedContent();
        var shot = Path.Combine(dir, "rows.png");
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 3, ScreenshotPath = shot, TestMode = true };
        host.DrawList.ClearColor = Color.black;
        // Too large to decode within a frame's budget: it goes up in bands of rows as they are read.
        var sheet = Vornhalt.Engine.Resources.LoadSprite("battle_blocks", "block_tile")!.Picture;
        var sheet2 = Vornhalt.Engine.Resources.LoadSprite("battle_board", "board_bg")!.Picture;
        // Guards the premise of the test: at four bytes a pixel the sheet must exceed 16 MiB, more
        // than a 2048 x 2048 picture, and support reading by rows. If the shipped art shrank, the
        // comparison would no longer exercise that path.
        Assert.True(sheet.CanReadRows && (long)sheet.Width * sheet.Height * 4 > 16 << 20);
        // Taking Pixels decodes each sheet whole, and the copies own that data. The sheets must be
        // released only afterwards, so that the host has to read them again by itself while the
        // copies serve as the reference.
        var copies = new[] { sheet, sheet2 }.Select(p => new Picture(p.Name + " copy", p.Width, p.Height, p.Pixels.ToArray()) { ContentScale = p.ContentScale }).ToArray();
        sheet.ReleasePixels();
        sheet2.ReleasePixels();
        RenderQueue.Of(host.Scene).AddPass(0, list =>
        {
            // A 64-texel square of the first sheet magnified (full size); 512 texels of the second at an eighth (halved three times).
            list.Add(sheet, new RectF(4, 1204, 64, 64), new(0, 0), new(0, 90), new(90, 90), new(90, 0), Color.white);
            list.Add(copies[0], new RectF(4, 1204, 64, 64), new(0, 100), new(0, 190), new(90, 190), new(90, 100), Color.white);
            list.Add(sheet2, new RectF(0, 0, 512, 512), new(100, 0), new(100, 64), new(164, 64), new(164, 0), Color.white);
            list.Add(copies[1], new RectF(0, 0, 512, 512), new(100, 100), new(100, 164), new(164, 164), new(164, 100), Color.white);
        });

        host.Run();

        // 64 texels over 90 pixels need level 0; 512 over 64 is a ratio of 8, or three halvings.
        // The copies must reach the same levels, or the pixels could not be compared.
        Assert.Equal((0, 3), (sheet.GpuLevel, sheet2.GpuLevel));
        Assert.Equal((0, 3), (copies[0].GpuLevel, copies[1].GpuLevel));
        Assert.False(sheet.HasPixels || sheet2.HasPixels);
        using var bmp = SKBitmap.Decode(shot);
        var view = host.View;
        int differ = 0, compared = 0;
        // Each sheet is drawn exactly 100 view pixels below its copy, so a point and the one 100
        // higher must match. The grid stays 2 pixels inside the outer edges of the pair.
        for (float vy = 2; vy < 88; vy += 1.5f)
            for (float vx = 2; vx < 162; vx += 1.5f)
            {
                // Skips the empty gap between the two columns of quads, along with their edges.
                if (vx > 88 && vx < 102) continue;
                var a = view.ViewToWindow(new RectF(vx, vy, 0, 0));
                var b = view.ViewToWindow(new RectF(vx, vy + 100, 0, 0));
                compared++;
                if (bmp.GetPixel(a.x, a.y) != bmp.GetPixel(b.x, b.y)) differ++;
            }
        // The grid gives 58 rows of 98 points, 5684 in all. This keeps the test from passing on an
        // empty comparison if the bounds are changed.
        Assert.True(compared > 1000);
        Assert.Equal(0, differ);
    }

    [WindowFact]
    public void Every_frame_of_a_run_is_drawn_the_last_one_too()
    {
        foreach (int frames in new[] { 1, 2, 7 })
        {
            var shot = Path.Combine(dir, $"last-{frames}.png");
            using var host = new WindowHost(seed: 1) { WindowHeight = 200, EnableAudio = false, Frames = frames, ScreenshotPath = shot, TestMode = true };
            // Each frame clears to its own shade of red: the screenshot tells which frame it shows.
            int ran = 0;
            // The hook runs before the frame is cleared, so the shade belongs to the frame about
            // to be drawn. Frame 7 gives 210; a screenshot one frame behind would show 180. Beyond
            // 8 frames the value would pass 255.
            host.BeforeFrame = _ => host.DrawList.ClearColor = new Color(++ran * 30 / 255f, 0, 0);

            host.Run();

            Assert.Equal((frames, frames), (host.FrameIndex, host.DrawnFrames));
            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal(new SKColor((byte)(frames * 30), 0, 0), bmp.GetPixel(bmp.Width / 2, bmp.Height / 2));
        }
    }

    private sealed class PressProbe : Component
    {
        public readonly List<(int frame, Vector2 at)> Presses = new();
        public int Releases, Frame, Quits;
        protected internal override void OnApplicationQuit() => Quits++;
        protected internal override void Update()
        {
            // Frame goes up only at the end of Update, so a press is stored under the same
            // zero-based number the hook received.
            var input = PointerInput.Of(Scene);
            if (input.PressedThisFrame) Presses.Add((Frame, input.Position));
            if (input.ReleasedThisFrame) Releases++;
            Frame++;
        }
    }

    [WindowFact]
    public void Window_pointer_reports_reach_the_scene_in_view_coordinates_and_a_quit_request_ends_the_run_once()
    {
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 100, TestMode = true };
        var probe = new SceneObject(host.Scene, "probe").AddComponent<PressProbe>();
        // The press and release are reported in separate frames so that the scene can see each
        // one. The exception in frame 5 falls between the release and the quit request: the run
        // must survive it to reach frame 8.
        host.BeforeFrame = frame =>
        {
            if (frame == 2) host.ReportWindowPointer(30, 100, down: true);
            if (frame == 4) host.ReportWindowPointer(30, 100, down: false);
            if (frame == 8) host.RequestQuit();
            if (frame == 5) throw new InvalidOperationException("a broken hook is logged, not fatal");
        };

        host.Run();

        // Frames 0 to 8 ran: the frame that asked to quit is finished, and the other 91 are not
        // started.
        Assert.Equal(9, host.FrameIndex);
        var press = Assert.Single(probe.Presses);
        Assert.Equal(2, press.frame);
        // The report counts y down from the window's top, the scene counts up from the view's
        // bottom: with the view 400 high at Y 0, 100 becomes 300.
        Assert.Equal(new Vector2(30 - host.View.X, host.View.Y + host.View.Height - 100), press.at);
        Assert.Equal(1, probe.Releases);
        Assert.Equal(1, probe.Quits);
    }

    [WindowFact]
    public void A_landscape_window_letterboxes_the_view_between_flat_bars_and_the_scene_sees_the_new_size()
    {
        var shot = Path.Combine(dir, "wide.png");
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 6, BarColor = new Color(0, 0, 1), BarBrightness = 0, TestMode = true };
        host.DrawList.ClearColor = new Color(1, 0, 0);
        var sizes = new List<(int w, int h)>();
        host.BeforeFrame = frame =>
        {
            // Recorded before the resize below, so entry 1 still holds the old size. The
            // screenshot waits until frame 4 to give the window time to take its new one.
            sizes.Add((host.Screen.Width, host.Screen.Height));
            if (frame == 1) host.ResizeWindow(600, 300);
            if (frame == 4) host.TakeScreenshot(shot);
        };

        host.Run();

        // At 300 high, the 1242:2688 aspect gives a width of 138.6, rounded to 139. The 461 pixels
        // left over are split, putting the view at x 230.
        Assert.Equal(new Letterbox(230, 0, 139, 300), host.View);
        Assert.Equal((185, 400), sizes[1]);
        // The scene is told the size of the view, not the 600 x 300 of the window.
        Assert.Equal((139, 300), sizes[^1]);
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal((600, 300), (bmp.Width, bmp.Height));
        Assert.Equal(new SKColor(0, 0, 255), bmp.GetPixel(100, 150));
        Assert.Equal(new SKColor(0, 0, 255), bmp.GetPixel(500, 150));
        Assert.Equal(new SKColor(255, 0, 0), bmp.GetPixel(300, 150));
    }

    /// <summary>A 600 x 300 window (view 139 x 300 at x 230) of one frame: red left, green right, and fine detail.</summary>
    private (SKBitmap shot, Letterbox view, long leastAllocated) WideFrame(float barBrightness)
    {
        // The brightness is part of the name because one test takes both shots in the same
        // directory.
        var shot = Path.Combine(dir, $"bars-{barBrightness}.png");
        using var host = new WindowHost(seed: 1)
        {
            WindowWidth = 600, WindowHeight = 300, EnableAudio = false, Frames = 40, TestMode = true, BarColor = new Color(0, 0, 1), BarBrightness = barBrightness,
        };
        host.DrawList.ClearColor = Color.black;
        var twoTone = new Picture("two-tone", 2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        RenderQueue.Of(host.Scene).AddPass(0, list =>
        {
            AddRect(list, 0, 0, 70, 300, Color.red);
            AddRect(list, 70, 0, 69, 300, Color.green);
            AddRect(list, 10, 10, 50, 50, Color.white.WithAlpha(0.5f));
            AddRect(list, 0, 200, 139, 10, Color.blue, new RectF(20, 200, 33.5f, 10));
            list.Add(twoTone, new RectF(0, 0, 2, 1), new(75, 100), new(75, 111), new(95, 111), new(95, 100), Color.white);
            for (int i = 0; i < 30; i++) AddRect(list, 80 + 2 * i, 20, 1, 1, Color.white);
        });
        // The least any late frame allocated: screenshots and warm-up aside, what every frame costs.
        long least = long.MaxValue, last = 0;
        host.BeforeFrame = frame =>
        {
            // Counts this thread's allocations alone. The difference between two hook calls covers
            // one whole frame, and taking the minimum drops frames with extra work, such as the
            // screenshot. The first difference is meaningless, since last starts at 0, but frames
            // up to 10 are ignored anyway.
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (frame > 10) least = Math.Min(least, now - last);
            last = now;
            if (frame == 30) host.TakeScreenshot(shot);
        };
        host.Run();
        // The caller owns the bitmap and must dispose it.
        return (SKBitmap.Decode(shot), host.View, least);
    }

    [WindowFact]
    public void Bars_show_the_frame_dimmed_while_the_view_stays_pixel_for_pixel_and_the_frame_allocates_no_more()
    {
        var (flat, flatView, flatAllocated) = WideFrame(0);
        var (filled, view, filledAllocated) = WideFrame(0.4f);
        using (flat) using (filled)
        {
            Assert.Equal(new Letterbox(230, 0, 139, 300), view);
            Assert.Equal(flatView, view);
            // The view starts at row 0, as asserted above, so only x needs an offset.
            for (int y = 0; y < view.Height; y++)
                for (int x = 0; x < view.Width; x++)
                    Assert.True(flat.GetPixel(view.X + x, y) == filled.GetPixel(view.X + x, y),
                        $"view pixel ({x}, {y}): {flat.GetPixel(view.X + x, y)} without the backdrop, {filled.GetPixel(view.X + x, y)} with it");

            Assert.Equal(new SKColor(0, 0, 255), flat.GetPixel(100, 150));
            // Each side shows the frame's own side, at about two fifths of its brightness, with no trace of the flat colour.
            var left = filled.GetPixel(40, 150);
            var right = filled.GetPixel(560, 150);
            // Full red at 0.4 brightness is about 102. The upper limit of 116 would catch bars
            // that are not dimmed.
            Assert.True(left.Red is > 60 and < 116 && left.Red > 2 * left.Green && left.Red > 2 * left.Blue, $"left bar {left}");
            Assert.True(right.Green is > 60 and < 116 && right.Green > 2 * right.Red && right.Green > 2 * right.Blue, $"right bar {right}");
            // Compares exact byte counts: drawing the dimmed backdrop may not add even one small
            // allocation per frame.
            Assert.Equal(flatAllocated, filledAllocated);
        }
    }

    /// <summary>
    /// Gathers input over the whole run instead of keeping the latest frame's, so a waiting step
    /// can still find an event that came and went between two checks.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public readonly List<Vector2> Presses = new();
        public readonly HashSet<string> Keys = new();
        public int Releases, Backs;
        public float Scroll;
        protected internal override void Update()
        {
            var input = PointerInput.Of(Scene);
            if (input.PressedThisFrame) Presses.Add(input.Position);
            if (input.ReleasedThisFrame) Releases++;
            if (input.BackPressed) Backs++;
            Scroll += input.Scroll;
            Keys.UnionWith(input.KeysThisFrame);
        }
    }

    [WindowFact(NeedsXTest = true)]
    public void Real_mouse_wheel_and_key_events_reach_the_scene()
    {
        // 900 frames is a time limit, not the expected length: the hook quits as soon as the steps
        // are done.
        using var host = new WindowHost(seed: 1) { WindowHeight = 400, EnableAudio = false, Frames = 900 };
        var probe = new SceneObject(host.Scene, "probe").AddComponent<InputProbe>();
        using var x = new XTest.Session();
        const int XkSpace = 0x20;
        // Each step sends events, then waits (frames) until the scene has seen them.
        var steps = new (Action send, Func<bool> seen)[]
        {
            (() => { var b = host.WindowBounds; x.MoveTo(b.X + 30, b.Y + 100); x.Button(1, true); }, () => probe.Presses.Count == 1),
            (() => x.Button(1, false), () => probe.Releases == 1),
            (() => { x.Button(4, true); x.Button(4, false); }, () => probe.Scroll > 0),
            (() => { x.Button(8, true); x.Button(8, false); }, () => probe.Keys.Contains("Back")),
            // Keys are polled: a tap must last into a frame to be seen, as a real one does.
            (() => x.Key(XkSpace, true), () => probe.Keys.Contains("Space")),
            (() => x.Key(XkSpace, false), () => true),
        };
        // A small state machine driven by the hook: send a step's events once, then check in later
        // frames until the probe has them. The check runs before the frame's Update, so it sees
        // what earlier frames delivered. Steps must keep their order, since a release makes sense
        // only after its press.
        int step = 0;
        bool sent = false;
        host.BeforeFrame = frame =>
        {
            // Leaves the window a few frames to appear before its bounds are used to aim the
            // pointer.
            if (frame < 3) return;
            if (step == steps.Length) { host.RequestQuit(); return; }
            if (!sent) { steps[step].send(); sent = true; }
            else if (steps[step].seen()) { step++; sent = false; }
        };

        host.Run();

        // If an event never arrives, the run uses up its frames and this names the culprit: 2, for
        // example, means the wheel.
        Assert.True(step == steps.Length, $"stopped waiting at step {step}");
        Assert.Equal(new Vector2(30 - host.View.X, host.View.Y + host.View.Height - 100), probe.Presses[0]);
        Assert.Equal(1f, probe.Scroll);
        Assert.Equal(1, probe.Backs);
        // The mouse's back button must count as one back press under its own name, without also
        // posing as the Escape key.
        Assert.DoesNotContain("Escape", probe.Keys);
    }
}
