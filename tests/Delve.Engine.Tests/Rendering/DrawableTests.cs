/*
 * Exercises what the engine hands to a renderer: particles, lines, lists of shapes and the meshes
 * behind them. The world tests build objects in a TestWorld, set them up, advance time with Step
 * or Run, and then read the state back, so settings must be in place before the first step. The
 * mesh tests need no world and check the geometry by arithmetic. Step counts stand for time at
 * about 1/60 s each, which the emission test bears out: 61 steps at 30 a second give about 30
 * particles.
 */
using System.Numerics;
using Delve.Engine.Rendering;
using Delve.Testing;

namespace Delve.Engine.Tests.Rendering;

public class DrawableTests
{
    [Fact]
    public void ABurstFliesOnScaledTimeAndFreezesWhilePaused()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("burst");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Burst = 20;
        fx.EmissionRate = 0f;
        fx.Duration = 0.5f;
        fx.Lifetime = 1f;
        fx.DestroyWhenDone = true;
        t.Step();
        Assert.Equal(20, fx.ParticleCount);
        Assert.True(fx.IsEmitting);

        t.Run(5);
        var moved = fx.GetParticle(0).Position;
        Assert.NotEqual(new Vector3(1f, 2f, 3f), moved);

        // 120 steps are about two seconds, longer than any particle here lives, so an effect that
        // ignored TimeScale would be empty by the end.
        t.World.Time.TimeScale = 0f;
        t.Run(120);
        Assert.Equal(moved, fx.GetParticle(0).Position);
        Assert.Equal(20, fx.ParticleCount);

        t.World.Time.TimeScale = 1f;
        t.Run(30);
        // About 0.6 s of scaled time has passed: beyond the 0.5 s duration, but short of the 0.8 s
        // at which the first particle can die. DestroyWhenDone must therefore wait for the
        // particles as well as for the emission.
        Assert.False(fx.IsEmitting);
        Assert.True(go.IsAlive);
        // Lifetimes vary by a fifth either way: by 1.3 s everything is gone, and so is the object.
        t.Run(60);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void AStreamEmitsAtItsRateAndStopEndsEmissionButNotTheParticlesOut()
    {
        using var t = new TestWorld();
        var fx = t.World.CreateObject("stream").AddComponent<ParticleEffect>();
        fx.EmissionRate = 30f;
        fx.Lifetime = 5f;
        fx.Loop = true;
        t.Run(61);
        Assert.InRange(fx.ParticleCount, 29, 31);
        fx.Stop();
        // Another half second would add about 15 particles if emission went on. None die
        // meanwhile, because the lifetime is 5 s. IsPlaying stays true until the remaining
        // particles are gone.
        t.Run(30);
        Assert.InRange(fx.ParticleCount, 29, 31);
        Assert.True(fx.IsPlaying);
        fx.Clear();
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void AGoneEffectsPoolServesTheNextEffectOfItsSizeEmptyAndInItsOwnPlace()
    {
        using var t = new TestWorld();
        ParticleEffect Hit(Vector3 at, int max)
        {
            var go = t.World.CreateObject("hit");
            go.Transform.Position = at;
            var fx = go.AddComponent<ParticleEffect>();
            fx.Burst = 12;
            fx.EmissionRate = 0f;
            fx.Duration = 0.2f;
            fx.Lifetime = 5f;
            // Without speed the particles stay where they were born, so their positions reveal
            // which object placed them.
            fx.Speed = 0f;
            fx.MaxParticles = max;
            return fx;
        }

        var first = Hit(Vector3.Zero, 32);
        t.Step();
        Assert.Equal(12, first.ParticleCount);
        t.World.Destroy(first.GameObject);
        t.Step();
        Assert.Equal(1, t.World.Rendering.Spares.Idle);

        // Another size makes its own pool; the same size takes the spare one.
        var other = Hit(Vector3.Zero, 64);
        var second = Hit(new Vector3(5f, 0f, 0f), 32);
        t.Step();
        Assert.Equal(0, t.World.Rendering.Spares.Idle);
        Assert.Equal(12, other.ParticleCount);
        // 12 and not 24: the particles of the destroyed effect must not come back with its pool.
        Assert.Equal(12, second.ParticleCount);
        for (var i = 0; i < second.ParticleCount; i++)
        {
            Assert.Equal(new Vector3(5f, 0f, 0f), second.GetParticle(i).Position);
        }
    }

    /// <summary>
    /// 2147483648 is one more than an int can hold, so even a second's worth of particles would
    /// overflow a plain int count. Each case must be cut down to the 32 free places in the pool.
    /// </summary>
    [Theory]
    [InlineData(2147483648f, 0)]
    [InlineData(4294967296f, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(0f, int.MaxValue)]
    public void NoRateOrBurstMakesAFrameDoMoreThanFillThePool(float rate, int burst)
    {
        using var t = new TestWorld();
        var fx = t.World.CreateObject("flood").AddComponent<ParticleEffect>();
        fx.EmissionRate = rate;
        fx.Burst = burst;
        fx.MaxParticles = 32;
        // About three steps, so the pool empties and refills several times during the run below.
        fx.Lifetime = 0.05f;
        fx.Loop = true;
        t.Step();
        Assert.Equal(32, fx.ParticleCount);

        // Particles die and the next cycles fill the pool again, each frame ending in its time.
        t.Run(30);
        Assert.InRange(fx.ParticleCount, 0, 32);
    }

    [Fact]
    public void ALineKeepsItsPointsAndCanFollowItsObject()
    {
        using var t = new TestWorld();
        var line = t.World.CreateObject("beam").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX, new Vector3(2f, 1f, 0f)]);
        Assert.Equal(3, line.PositionCount);
        // Growing from 3 to 5 keeps the points already set and fills the new places with zero.
        // Valid indexes are then 0 to 4, so setting 5 throws.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(2f, 1f, 0f), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.One));

        line.Transform.Position = new Vector3(0f, 10f, 0f);
        // Points are in world space by default and ignore the object's move. With that off, (1, 0,
        // 0) is shifted by the object's 10 up to (1, 10, 0).
        Assert.Equal(Vector3.UnitX, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1f, 10f, 0f), line.GetWorldPosition(1));
    }

    [Fact]
    public void OnlyEnabledDrawablesAreListedForTheHost()
    {
        using var t = new TestWorld();
        var figure = t.World.CreateObject("figure");
        var body = t.World.CreateObject("Body", figure.Transform).AddComponent<ShapeRenderer>().Add(ShapeKind.Capsule, Color.White, Vector3.Zero, Vector3.One);
        var head = t.World.CreateObject("Head", figure.Transform).AddComponent<ShapeRenderer>().Add(ShapeKind.Sphere, Color.White, Vector3.Zero, Vector3.One);
        Assert.Equal([body, head], t.World.Rendering.Shapes);
        head.Enabled = false;
        Assert.Equal([body], t.World.Rendering.Shapes);
        figure.SetActive(false);
        Assert.Empty(t.World.Rendering.Shapes);
        // Switched on again first, so that it is Destroy which empties the list. No step runs in
        // between: the shapes must leave the list at once.
        figure.SetActive(true);
        t.World.Destroy(figure);
        Assert.Empty(t.World.Rendering.Shapes);
    }

    [Fact]
    public void APartDrawsWithItsObjectsWorldTransformSoMovingAChildPosesIt()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("unit");
        var weapon = t.World.CreateObject("Weapon", root.Transform);
        // A centre at 0.5 and a height of 1 make the box run from 0 to 1 above the weapon's
        // origin, which is the point it turns about.
        var part = new ShapePart(ShapeKind.Box, Color.White, new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 1f, 0.1f));
        weapon.AddComponent<ShapeRenderer>().Add(part);
        root.Transform.Position = new Vector3(5f, 0f, 0f);
        weapon.Transform.LocalPosition = new Vector3(0.4f, 1f, 0f);
        // Tipped forward a quarter turn: the blade's tip now points along +Z.
        weapon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // The part's matrix comes first, as vectors multiply from the left. The box's top (0, 0.5,
        // 0) becomes (0, 1, 0) in the weapon, (0, 0, 1) after the turn, (0.4, 1, 1) in the root
        // and (5.4, 1, 1) in the world.
        var tip = Vector3.Transform(new Vector3(0f, 0.5f, 0f), part.LocalMatrix * weapon.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(new Vector3(5.4f, 1f, 1f), tip) < 1e-4f, tip.ToString());
    }

    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.Cylinder)]
    [InlineData(ShapeKind.Cone)]
    public void ShapeMeshesAreClosedLowPolyAndFaceOutwards(ShapeKind kind)
    {
        var mesh = ShapeMesh.Build(kind);
        Assert.InRange(mesh.VertexCount, 36, 700);
        Assert.Equal(0, mesh.VertexCount % 3);
        var volume = 0f;
        for (var i = 0; i < mesh.VertexCount; i += 3)
        {
            var (a, b, c) = (mesh.Positions[i], mesh.Positions[i + 1], mesh.Positions[i + 2]);
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, mesh.Normals[i]) > 0f, "winding and normal agree");
            // Comparing the normal with the triangle's centre works because the shapes are convex
            // and surround the origin.
            Assert.True(Vector3.Dot(mesh.Normals[i], (a + b + c) / 3f) > 0f, "faces outwards");
            // Adds the signed volume of the tetrahedron from the origin to this triangle. Over a
            // closed mesh the sum is the enclosed volume; a missing or flipped face throws it off.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        // Exact volumes at radius 0.5. The capsule is a cylinder of height 1 plus a full sphere,
        // about 1.31; the cylinder is 2 high, about 1.57; the last arm is the cone, 1 high, about
        // 0.26.
        var expected = kind switch
        {
            ShapeKind.Box => 1f,
            ShapeKind.Sphere => MathF.PI / 6f,
            ShapeKind.Capsule => (MathF.PI * 0.25f * 1f) + (MathF.PI / 6f),
            ShapeKind.Cylinder => MathF.PI * 0.25f * 2f,
            _ => MathF.PI * 0.25f / 3f,
        };
        // Few sides lose some volume to the facets, never gain any.
        Assert.InRange(volume, expected * 0.8f, expected * 1.0001f);
    }

    [Fact]
    public void TheSoftShapesFadeOutTowardsTheirEdgesAndStayWholeInside()
    {
        var disc = ShapeMesh.Build(ShapeKind.SoftDisc);
        for (var i = 0; i < disc.VertexCount; i++)
        {
            // The disc lies flat in the XZ plane, so its radius comes from X and Z.
            var r = new Vector2(disc.Positions[i].X, disc.Positions[i].Z).Length();
            // Clear at the rim, whole in the middle, and facing up everywhere.
            Assert.Equal(r > 0.49f ? 1f : 0f, disc.Fades[i].X);
            Assert.Equal(Vector3.UnitY, disc.Normals[i]);
        }

        var sphere = ShapeMesh.Build(ShapeKind.SoftSphere);
        var volume = 0f;
        for (var i = 0; i < sphere.VertexCount; i += 3)
        {
            var (a, b, c) = (sphere.Positions[i], sphere.Positions[i + 1], sphere.Positions[i + 2]);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            Assert.Equal(1f, sphere.Fades[i].Y);
            // Normals point straight out from the centre and not along the flat face, so shading
            // runs smoothly across triangles.
            Assert.Equal(Vector3.Normalize(a), sphere.Normals[i]);
        }

        Assert.InRange(volume, MathF.PI / 6f * 0.9f, MathF.PI / 6f * 1.0001f);
    }
}
