/*
 * Measures what is on the board in two ways: the world positions of scene objects, and the quads
 * the host draws on screen. Bounds gives world rectangles and Ink gives screen boxes, so the two
 * can't be compared directly; Camera2D.WorldToScreen carries the board's edges over to the screen
 * where needed. Tests that read Host.DrawList switch Host.Render on and let frames run first. Army
 * comes before OpenStage, so that the stage opens with that army.
 */
using System.Numerics;
using Vornhalt.App;
using Vornhalt.Battle;
using Vornhalt.Engine;
using Vornhalt.UI;

namespace Vornhalt.Tests.Battle;

/// <summary>What the battle board shows a player: the standby row, the title, gold labels, counts and bars.</summary>
public sealed class BoardLegibilityTests : BattleTest
{
    private static SpriteRenderer Renderer(Transform t) => t.SceneObject.GetComponentInChildren<SpriteRenderer>(true)!;

    // World rectangle a sprite renderer covers.
    private static (float left, float bottom, float right, float top) Bounds(SpriteRenderer r)
    {
        // A renderer without a sprite is measured as if its pivot were in the middle.
        var size = r.LocalSize;
        var pivot = r.Sprite?.Pivot ?? new Vector2(0.5f);
        var m = r.Transform.WorldMatrix;
        // Two opposite corners are enough as long as the sprite isn't tilted. Taking the smaller
        // and larger of each coordinate keeps left below right even when a negative scale mirrors
        // it.
        var a = Vector2.Transform(new Vector2(-pivot.X * size.X, -pivot.Y * size.Y), m);
        var b = Vector2.Transform(new Vector2((1 - pivot.X) * size.X, (1 - pivot.Y) * size.Y), m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Opens the stage with a full army just to learn how many places the row has. The caller then
    /// sets its own army and opens the stage again.
    /// </summary>
    private int StandbyPlaces()
    {
        Army(Enumerable.Repeat(1, 24).ToArray());
        OpenStage(41);
        return Gm.GetStandbySlotCount();
    }

    [Theory]
    // insignias in battle, relative to the places of the standby row (one more sits on the launcher)
    [InlineData(-2)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void The_standby_row_shows_what_waits_inside_the_walls_with_a_count_for_the_rest(int beyondPlaces)
    {
        int places = StandbyPlaces();
        // At most 22 places keeps the case of two more within the army limit of 24.
        Assert.InRange(places, 3, 22);
        int army = Math.Min(24, places + beyondPlaces);
        Army(Enumerable.Repeat(1, army).ToArray());
        OpenStage(41);
        RunSeconds(0.3f);

        for (int volley = 0; volley < 2; volley++)
        {
            int waiting = army - 1 - volley;
            // When more wait than there are places, the last place is given up to the label. With
            // 10 places and an army of 12, 11 wait: 9 icons show and the label reads +2. After one
            // volley 10 wait, all fit, and the label must be gone.
            bool counted = waiting > places;
            int shown = counted ? places - 1 : waiting;
            // The first entry is the insignia on the launcher, which isn't part of the row.
            var icons = Gm.standbyList.Skip(1).Select(Renderer).ToList();
            Assert.Equal(waiting, icons.Count);
            Assert.Equal(Enumerable.Range(0, waiting).Select(i => i < shown), icons.Select(r => r.Enabled));
            // A frame only under an icon, every icon and frame between the walls.
            var frames = Gm.standbyCellList.Select(Renderer).Where(r => r.Enabled).ToList();
            Assert.Equal(shown, frames.Count);
            float left = Gm.GetLeftEndPosX(), right = Gm.GetRightEndPosX();
            Assert.All(frames.Concat(icons.Where(r => r.Enabled)), r =>
            {
                var (l, _, rr, _) = Bounds(r);
                Assert.InRange(l, left, right);
                Assert.InRange(rr, left, right);
            });
            // Zip stops at the shorter list, so the hidden icons at the end drop out and each
            // frame is matched with the icon of the same place.
            Assert.All(frames.Zip(icons), p => Assert.Equal(p.First.Transform.Position.X, p.Second.Transform.Position.X, 3));

            var more = Gm.standbyMoreText!;
            Assert.Equal(counted, more.SceneObject.ActiveInHierarchy);
            if (counted)
            {
                Assert.Equal("+" + (waiting - shown), more.Text);
                // Places count from 0, so the index equal to the number of icons shown is the
                // first one without an icon.
                Assert.Equal(Gm.GetPositionForStandbyRanks(shown), more.Transform.Position);
            }
            // The second round just checks the row after it has moved up; no further volley is
            // needed.
            if (volley == 1) break;
            // The turn counter rising above 0 marks the end of the volley. The wait of ten seconds
            // is turned into frames by dividing by the frame time.
            Shoot(168);
            // A ball caught between blocks can bounce for minutes; the recall, as a player would use it, ends that volley.
            if (!Host.RunUntil(() => Gm.nTurn > 0, (int)(10 / Host.FrameTime)))
            {
                RunUntil(() => Gm.isRecallButtonEnabled, 5, "the recall offer");
                Click(Gm.refreshBallsButton!);
            }
            WaitForVolleyEnd(0);
            WaitForAim();
            // Gives the queue time to settle, as after opening, before the next round measures it.
            RunSeconds(0.3f);
        }
    }

    [Fact]
    public void The_count_leaves_with_the_queue_at_game_over()
    {
        Army(Enumerable.Repeat(1, 24).ToArray());
        OpenStage(41);
        // An army of 24 overflows the row, so the label is up beforehand and its absence
        // afterwards is the work of GameOver.
        Assert.True(Gm.standbyMoreText!.SceneObject.ActiveSelf);
        Gm.GameOver(true);
        Assert.False(Gm.standbyMoreText.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1000012, false)] // "Magma Dreadnought Lv1": too wide to stay centred beside the button
    [InlineData(41, true)]       // "Stage / 5 - 1"
    public void The_title_stays_beside_the_quit_button_and_centred_when_it_fits(int stage, bool centred)
    {
        Boot(new BootOptions { BattleStage = stage });
        Host.Render = true;
        var ui = UIControlManager.Instance!;
        // The panel alone isn't enough: the blocks must be there and the quit condition must have
        // cleared before the layout is measured.
        RunUntil(() => ui.currentPanelType == PanelType.BATTLE && Gm.cells.Count > 0 && !ui.CheckBattleQuitCondition(), 10, "the battle open");
        RunFrames(2);

        var title = Gm.stageText!;
        Assert.True(title.OutlineWidth > 0);
        // The title is recognised by its own picture. Single also fails the test if it is drawn
        // twice or not at all.
        var quad = Host.DrawList.Quads.Single(q => q.Texture == title.Picture);
        var quit = ui.topRightBattleUI.GetComponentInChildren<GameButton>()!.RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 0 is the button's lower left and corner 1 its upper left. In the quad, P0 is the
        // lower left and P2 the upper right.
        quit.GetWorldCorners(corners);
        var camera = Camera2D.MainOf(Scene)!;
        // The board is nine columns wide with its middle at 0, so its left edge lies four and a
        // half steps away.
        float boardLeft = camera.WorldToScreen(new Vector2(-4.5f * Gm.stepX, 0)).X;
        float boardMiddle = camera.WorldToScreen(Vector2.Zero).X;

        // Level with the button, so it must end before the button begins.
        Assert.True(corners[0].Y < quad.P1.Y && quad.P0.Y < corners[1].Y, "the title and the button share a band");
        Assert.True(quad.P2.X < corners[0].X, $"title ends at {quad.P2.X}, the button begins at {corners[0].X}");
        Assert.True(quad.P0.X >= boardLeft, $"title begins at {quad.P0.X}, left of the board ({boardLeft})");
        // Within one pixel counts as centred. For the long title the check must come out false,
        // which shows that it was really moved aside.
        Assert.Equal(centred, MathF.Abs((quad.P0.X + quad.P2.X) / 2 - boardMiddle) < 1);
    }

    [Fact]
    public void Gold_labels_of_a_line_that_dies_at_once_cover_no_one_another_and_stay_on_the_board()
    {
        Army(1, 1);
        OpenStage(41);
        Host.Render = true;
        // Takes the fullest line, as a list of its own, so the kills below can't change what is
        // being walked.
        var line = Blocks.GroupBy(b => b.gridY).OrderByDescending(g => g.Count()).First().ToList();
        Assert.True(line.Count >= 4, $"a line of {line.Count}");
        foreach (var b in line) b.DamageTank(b.Count, -1);
        // Long enough for the labels to appear and be drawn, short enough that they are still on
        // the board.
        RunSeconds(0.4f);

        var labels = Scene.FindObjectsOfType<BoardEffect>().Where(e => e.label is not null).Select(e => e.label!).ToList();
        Assert.True(labels.Count >= line.Count);
        Assert.All(labels, l => Assert.True(l.OutlineWidth > 0));
        var camera = Camera2D.MainOf(Scene)!;
        float left = camera.WorldToScreen(new Vector2(Gm.GetLeftEndPosX(), 0)).X, right = camera.WorldToScreen(new Vector2(Gm.GetRightEndPosX(), 0)).X;
        // Compares the inked pixels rather than whole quads, whose transparent margins may overlap
        // without any text being covered.
        var boxes = labels.Select(l => Ink(Host.DrawList.Quads.Single(q => q.Texture == l.Picture))).ToList();
        Assert.All(boxes, b => Assert.True(b.left >= left && b.right <= right, $"label at {b.left}..{b.right}, board {left}..{right}"));
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var (a, b) = (boxes[i], boxes[j]);
            // Boxes are apart when a gap separates them on either axis; edges that just touch are
            // allowed.
            bool apart = a.right <= b.left || b.right <= a.left || a.top <= b.bottom || b.top <= a.bottom;
            Assert.True(apart, $"labels {labels[i].Text} and {labels[j].Text} overlap");
        }
    }

    // Screen box of the inked pixels (outline included) of an unrotated text quad.
    private static (float left, float bottom, float right, float top) Ink(Quad q)
    {
        var pic = q.Texture;
        // The limits start inverted, so the first inked pixel sets all four. Ink means an alpha
        // above 0, the fourth byte of each pixel.
        int x0 = pic.Width, y0 = pic.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < pic.Height; y++)
        for (int x = 0; x < pic.Width; x++)
            if (pic.Pixels[(y * pic.Width + x) * 4 + 3] > 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        float sx = (q.P2.X - q.P0.X) / pic.Width, sy = (q.P1.Y - q.P0.Y) / pic.Height;
        // Picture rows count downwards while screen Y grows upwards, so heights are taken off the
        // top edge. The last inked row and column are inclusive, hence the + 1. With 10 rows drawn
        // from Y 0 to 20, ink in rows 2 to 5 covers 8 to 16.
        return (q.P0.X + x0 * sx, q.P1.Y - (y1 + 1) * sy, q.P0.X + (x1 + 1) * sx, q.P1.Y - y0 * sy);
    }

    [Fact]
    public void Labels_spread_the_same_way_every_time_and_a_lone_one_keeps_its_place()
    {
        Army(1, 1);
        OpenStage(41);
        var fx = EffectManager.Instance!;
        float s = Gm.stepX;
        List<Vector3> Burst()
        {
            for (int c = 0; c < 5; c++) fx.ShowGoldTextEffect(new Vector3((c - 2) * s, 0, 0), 12_345, true);
            // Positions are read before any frame runs, so they show where labels were placed, not
            // where they drifted. The two seconds afterwards let them vanish, so the next burst
            // meets an empty board.
            var at = Scene.FindObjectsOfType<BoardEffect>().Where(e => e.label is not null).Select(e => e.Transform.Position).ToList();
            RunSeconds(2f);
            return at;
        }
        var first = Burst();
        Assert.Equal(5, first.Count);
        Assert.True(first.Select(p => p.Y).Distinct().Count() > 1, "labels a step apart are stacked in rows");
        Assert.Equal(first, Burst());

        fx.ShowGoldTextEffect(new Vector3(s, s, 0), 100, true);
        // Single relies on the labels of both bursts being gone.
        var lone = Scene.FindObjectsOfType<BoardEffect>().Single(e => e.label is not null);
        Assert.Equal(new Vector3(0.9f * s, s, 0), lone.Transform.Position);
    }

    [Fact]
    public void A_damaged_block_shows_an_outlined_count_over_a_dark_bar_with_its_fill_inside()
    {
        Army(1, 1);
        OpenStage(41);
        var block = Blocks.First();
        Assert.False(block.hpBarBackObj!.ActiveSelf);
        block.DamageTank(block.Count / 2, -1);
        Assert.True(block.hpBarBackObj.ActiveSelf);

        var back = block.hpBarBackObj.GetComponent<SpriteRenderer>()!;
        var front = block.hpBarFront!;
        var (bl, bb, br, bt) = Bounds(back);
        var (fl, fb, fr, ft) = Bounds(front);
        float s = Gm.stepX, rim = 0.015f * s;
        Assert.True(bt - bb >= 0.12f * s, $"bar {(bt - bb) / s} of a step high");
        // The dark back rims the fill on every side; half the hit points fill about half of it, from the left.
        Assert.True(fl >= bl + rim && fb >= bb + rim && ft <= bt - rim && fr <= br - rim);
        // The gap on the left is taken as the rim on both sides. With a back from 0 to 1 and a
        // fill starting at 0.02, a full bar is 0.96 wide and half of it 0.48. The tolerance
        // absorbs an odd count, which can't be halved exactly.
        Assert.InRange((fr - fl) / (br - bl - 2 * (fl - bl)), 0.45f, 0.55f);
        Assert.True(back.Color.r + back.Color.g + back.Color.b < 0.3f, "a dark back");
        var colour = block.GetColorFromCount(block.Count);
        // Where the colour ramp gives white, the bar is green instead.
        Assert.Equal(colour == Color.white ? Find<SpriteManager>().hpColorGreen : colour, front.Color);

        Assert.True(block.number!.Outline);
        Assert.True(block.number.Transform.Position.Y > bt, "the count stands above the bar");
        // Every outlined count draws one ring per character, all before its digits.
        Host.Render = true;
        RunFrames(1);
        var quads = Host.DrawList.Quads;
        var ringed = Scene.FindObjectsOfType<NumberText>().Where(n => n.Outline && n.HasValue && n.IsActiveAndEnabled).ToList();
        Assert.Contains(block.number, ringed);
        // Counts the rings over the whole board, so a missing or doubled ring on any block shows
        // up.
        Assert.Equal(ringed.Sum(n => n.Shown.Length), quads.Count(q => q.Texture.Name == "digits_outline"));
        for (int i = 0; i < quads.Count;)
        {
            if (quads[i].Texture.Name != "digits_outline") { i++; continue; }
            // Measures a run of k rings, demands digits in the k quads after it, then jumps past
            // both. A count of 120 gives three rings followed by three digits.
            int k = 0;
            while (i + k < quads.Count && quads[i + k].Texture.Name == "digits_outline") k++;
            Assert.All(quads.Skip(i + k).Take(k), q => Assert.Equal("digits", q.Texture.Name));
            i += 2 * k;
        }
    }
}
