/*
 * Times a particle system against a hand-written loop over structs, and fails the report when the
 * system costs more than 1.5 times as much per particle. For each count, Run gets one frame
 * delegate from EngineFrame and one from BareFrame, each closing over its own engine and
 * particles. It warms both until compilation goes quiet, then times them in alternating rounds.
 * State carries over from warm-up into the measurement, so the particles keep ageing and moving
 * throughout.
 */
using System.Diagnostics;
using System.Numerics;
using TinyGarage.Platform;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Rendering;
using TinyGarage.Tests.Support;

namespace TinyGarage.Benchmarks;

/// <summary>
/// One particle system holding N live particles, stepped through the frame and drawn, beside a bare loop over an
/// array of structs doing the same work per particle (age, gravity, move, spin; colour and size over the lifetime,
/// one draw call each) in the same run.
/// </summary>
internal static class ParticleBenchmark
{
    private static readonly int[] Counts = [1_000, 10_000, 100_000];
    private const int Rounds = 10;
    private const int FramesPerRound = 60;
    private const float Dt = 1f / 60f;
    private static readonly Vector3 Gravity = new(0, -1f, 0);
    private static readonly Color Fade = new(1f, 0.5f, 0.2f, 0f);

    public static void Run(Report report)
    {
        report.Line("## Particles");
        report.Line();
        report.Line("A 2D system with N particles alive (one burst, a long life, gravity, spin, colour and size over the lifetime),");
        report.Line("stepped through `Engine.Step` and drawn through `Engine.Render` to a backend that keeps nothing; baseline: a bare");
        report.Line("loop over an array of structs doing the same per particle, beside an empty engine frame. Once the JIT has settled");
        report.Line($"the two take turns, {Rounds} rounds of {FramesPerRound} frames each; each figure is the median round.");
        report.Line();
        report.TableHeader();
        foreach (int n in Counts)
        {
            var engineFrame = EngineFrame(n, out var check);
            var bareFrame = BareFrame(n);
            Settle.Run(engineFrame, minFrames: 300);
            Settle.Run(bareFrame, minFrames: 300);
            // The two take turns, a round of frames each, so that other load on the machine falls on both alike.
            var engineRounds = new double[Rounds];
            var bareRounds = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                // Round returns nanoseconds per frame; dividing by n makes figures for different
                // counts comparable.
                engineRounds[round] = Round(engineFrame) / n;
                bareRounds[round] = Round(bareFrame) / n;
            }
            check();
            Array.Sort(engineRounds);
            Array.Sort(bareRounds);
            // With ten sorted rounds, index 5 is the upper of the two middle values, not their
            // mean.
            report.CheckRatio($"{n:N0} particles, step and draw, per particle per frame", engineRounds[Rounds / 2], "ns", bareRounds[Rounds / 2], 1.5);
        }
        report.Line();
    }

    private static Action EngineFrame(int n, out Action check)
    {
        var engine = BenchGame.Empty();
        var obj = engine.CreateObject("spray");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = n;
        // With no steady emission and no looping, the single burst at time 0 is the sole source of
        // particles, so the count stays at n.
        ps.EmissionRate = 0;
        ps.Bursts = [(0f, n)];
        ps.Looping = false;
        ps.Duration = 1f;
        // A million seconds is far longer than the run lasts, so no particle dies while it is
        // being timed.
        ps.Lifetime = new Vector2(1e6f, 1e6f);
        ps.Speed = new Vector2(0.5f, 2f);
        ps.Size = new Vector2(0.05f, 0.1f);
        ps.RotationSpeed = new Vector2(-90f, 90f);
        ps.Gravity = Gravity;
        ps.ColorOverLifetime = (Color.White, Fade);
        ps.SizeOverLifetime = (1f, 0.5f);
        ps.Shape = new ParticleShape(ParticleShapeKind.Circle, Radius: 0.5f);
        ps.PlayOnStart = true;
        var renderer = new WalkingRenderer();
        // The burst goes off in this first step, so the count can be checked only after it.
        engine.Step(Dt);
        if (ps.ParticleCount != n)
            throw new InvalidOperationException($"{ps.ParticleCount} particles alive of {n}");
        // Run calls this after the last round: the per-particle figure holds only if all n are
        // still alive.
        check = () =>
        {
            if (ps.ParticleCount != n)
                throw new InvalidOperationException($"{ps.ParticleCount} particles alive of {n}");
        };
        return () =>
        {
            engine.Step(Dt);
            engine.Render(renderer);
        };
    }

    private static double Round(Action frame)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < FramesPerRound; f++)
            frame();
        return Stopwatch.GetElapsedTime(t0).TotalNanoseconds / FramesPerRound;
    }

    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Rotation, Spin;
        public Color Color;
    }

    private static Action BareFrame(int n)
    {
        // An empty engine is stepped and rendered in each bare frame too, so the frame's fixed
        // cost is in both figures.
        var engine = BenchGame.Empty();
        // Drawn through the backend's interface, as the engine draws.
        IRenderer renderer = new WalkingRenderer();
        var particles = new Particle[n];
        var random = new Random(7);
        for (int i = 0; i < n; i++)
        {
            // One angle serves both position and velocity, so each particle starts inside a circle
            // of radius 0.5 and flies outwards. The speed, size and spin ranges below match those
            // set on the particle system.
            float a = random.NextSingle() * MathF.Tau;
            particles[i] = new Particle
            {
                Position = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.5f * random.NextSingle(),
                Velocity = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (0.5f + 1.5f * random.NextSingle()),
                Life = 1e6f,
                Size = 0.05f + 0.05f * random.NextSingle(),
                Rotation = 360f * random.NextSingle(),
                Spin = -90f + 180f * random.NextSingle(),
                Color = Color.White,
            };
        }
        // Captured by Frame and kept between calls: the live particles are those in slots 0 to
        // count - 1.
        int count = n;
        void Frame()
        {
            engine.Step(Dt);
            engine.Render(renderer);
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Age += Dt;
                if (p.Age >= p.Life)
                {
                    // The last live particle fills the gap, and stepping i back lets it be updated
                    // this frame too. With count 5 and i 2, slot 4 moves to slot 2, count becomes
                    // 4 and slot 2 is visited again.
                    p = particles[--count];
                    i--;
                    continue;
                }
                // Velocity changes before position, so the move already includes this frame's
                // gravity.
                p.Velocity += Gravity * Dt;
                p.Position += p.Velocity * Dt;
                p.Rotation += p.Spin * Dt;
            }
            var c0 = Color.White;
            var c1 = Fade;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                // Runs from 0 at birth towards 1 at the end of life; with so long a life it stays
                // close to 0 here, but the blending is still computed in full.
                float t = p.Age / p.Life;
                var over = new Color(c0.R + (c1.R - c0.R) * t, c0.G + (c1.G - c0.G) * t, c0.B + (c1.B - c0.B) * t, c0.A + (c1.A - c0.A) * t);
                var tint = new Color(p.Color.R * over.R, p.Color.G * over.G, p.Color.B * over.B, p.Color.A * over.A);
                // The size factor falls from 1 to 0.5 over the lifetime: at t = 0.5 it is 0.75.
                renderer.DrawParticle(new ParticleDraw(null, new Vector2(p.Position.X, p.Position.Y), p.Size * (1f + (0.5f - 1f) * t), p.Rotation, tint));
            }
        }
        return Frame;
    }
}
