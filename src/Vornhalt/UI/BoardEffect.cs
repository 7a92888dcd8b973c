/*
 * Derives an effect's whole look from its age: Begin zeroes the age and draws the first pose, then
 * each Update adds the frame time and recomputes. Begin leaves the settings as they are, so a
 * caller must set them anew on a reused object. Settings changed after Begin show from the next
 * Update.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.UI;

/// <summary>
/// One pooled board effect: a sprite (or a flipbook, or a label) that grows, fades, moves and goes back to
/// its pool after its lifetime. Driven from Update so that starting one allocates nothing.
/// </summary>
public sealed class BoardEffect : Component
{
    public SpriteRenderer? sprite;
    public WorldText? label;
    public SpriteRenderer? icon;

    public Sprite?[] frames = [];
    public float lifetime = 1;
    public float startScale = 1, endScale = 1, growTime;
    public float fadeStart = 1;
    public Vector3 velocity;
    public Vector3 moveFrom, moveTo;
    public bool moving;
    public float riseAfter = -1, riseBy, riseTime = 0.5f;
    public float spin;
    public Color tint = Color.white;

    private float age;
    private Vector3 origin;

    public void Begin(Vector3 position)
    {
        age = 0;
        origin = position;
        Transform.Position = position;
        Transform.LocalRotation = 0;
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            PoolManager.Of(Scene).Despawn(SceneObject);
            return;
        }
        Apply();
    }

    private void Apply()
    {
        float t = lifetime > 0 ? age / lifetime : 1;
        // With growTime set, scaling ends after that many seconds and holds endScale; otherwise it
        // spans the lifetime. From 0 to 1 over 0.3 s, age 0.15 gives 0.75.
        float scale = growTime > 0 && age < growTime ? startScale + (endScale - startScale) * EaseOut(age / growTime)
            : growTime > 0 ? endScale : startScale + (endScale - startScale) * EaseOut(t);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        var pos = moving ? Vector3.Lerp(moveFrom, moveTo, t) : origin;
        if (riseAfter >= 0 && age > riseAfter) pos.Y += riseBy * MathF.Min(1, (age - riseAfter) / riseTime);
        Transform.Position = pos;
        // Zero spin leaves the rotation alone, so an angle set after Begin, like the rocket's,
        // survives.
        if (spin != 0) Transform.LocalRotation = spin * age;
        // With fadeStart 0.6, t = 0.8 gives alpha 0.5.
        float alpha = t < fadeStart ? 1 : 1 - (t - fadeStart) / (1 - fadeStart);
        if (sprite is not null)
        {
            if (frames.Length > 0) sprite.Sprite = frames[Math.Min(frames.Length - 1, (int)(t * frames.Length))];
            sprite.Color = tint.WithAlpha(tint.a * alpha);
        }
        if (label is not null) label.Color = label.Color.WithAlpha(alpha);
        if (icon is not null) icon.Color = icon.Color.WithAlpha(alpha);
    }

    private static float EaseOut(float x) => 1 - (1 - x) * (1 - x);
}
