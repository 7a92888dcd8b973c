/*
 * Times short circle casts and long raycasts against a fixed grid of box colliders. Setup builds
 * the scene and the ray arrays from a seeded generator, so runs cast the same rays, and both
 * benchmarks return a sum so the casts cannot be optimized away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vornhalt.Engine;

namespace Vornhalt.Benchmarks;

/// <summary>One physics step of a full board: 100 balls casting against 300 blocks.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Scene scene = null!;
    private Physics2D physics = null!;
    private Vector2[] origins = null!, directions = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameRandom.Seed(3);
        scene = new Scene();
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject(scene, "block");
            // Nine columns run from x = -4 to 4. The integer division picks the row, so block 299
            // is in row 33 at y = 18.5.
            o.Transform.Position = new Vector3(i % 9 - 4, 2 + i / 9 * 0.5f, 0);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.4f);
        }
        physics = Physics2D.Of(scene);
        origins = new Vector2[100];
        directions = new Vector2[100];
        for (int i = 0; i < 100; i++)
        {
            origins[i] = new Vector2(GameRandom.Range(-4.5f, 4.5f), GameRandom.Range(0f, 1.5f));
            // Angles between 20 and 160 degrees point upwards, towards the blocks.
            float a = GameRandom.Range(20f, 160f) * MathF.PI / 180f;
            directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    [Benchmark]
    public float CircleCastStep()
    {
        float sum = 0;
        // The lowest block edge is at y = 1.8, so only origins above about 1.41 can hit.
        for (int i = 0; i < origins.Length; i++)
            if (physics.CircleCast(origins[i], 0.15f, directions[i], 0.24f) is { } hit) sum += hit.Distance;
        return sum;
    }

    [Benchmark]
    public float LongRaycasts()
    {
        float sum = 0;
        for (int i = 0; i < origins.Length; i++)
            if (physics.Raycast(origins[i], directions[i], 30f) is { } hit) sum += hit.Distance;
        return sum;
    }
}
