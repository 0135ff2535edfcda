/*
 * Turns an object into a boss laser: a trigger box with its listener, a kinematic body, the
 * projectile component, three stacked glow lines and a muzzle glow. Everything starts at the
 * object's origin and runs down its local −y, so a caller aims the beam by rotating the object or
 * its parent. Nearly all sizes derive from width and length, which keeps look and hit box in step.
 */
using System.Numerics;
using Drom.Weapons;
using Vellmar.Collision;
using Zephrane.Engine;

namespace Drom.Content;

/// <summary>Beam shots of the bosses: a glowing core line inside a wider halo, with a trigger box along its length.</summary>
public static class ShotTemplates
{
    /// <summary>Makes <paramref name="beamObject"/> a beam pointing along its local −y, <paramref name="length"/> long.</summary>
    public static LaserProjectile BuildBeam(SceneObject beamObject, float width, float length, Color color)
    {
        beamObject.Layer = Layers.NameToLayer("Enemy_Projectile");
        beamObject.Add<BoxCollider2D>(c =>
        {
            // Narrower than the drawn beam, so its soft edge doesn't hit: a width of 0.55 gives a
            // box 0.385 wide. The offset of half the length puts the box's top edge at the origin.
            c.Size = new Vector2(width * 0.7f, length);
            c.Offset = new Vector2(0f, -length * 0.5f);
            c.IsTrigger = true;
        });
        beamObject.Add<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var listener = beamObject.Add<ColliderListener2D>();
        var beam = beamObject.Add<LaserProjectile>(l => l.ColliderListener = listener);
        Line(beamObject, "Halo", width * 2.2f, length, color.WithAlpha(0.35f), color.WithAlpha(0.05f));
        Line(beamObject, "Beam", width, length, color, color.WithAlpha(0.6f));
        Line(beamObject, "Core", width * 0.35f, length, new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0.7f));
        var glow = SceneObject.Create("Muzzle", beamObject);
        glow.Add<ParticleSystem>(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = width * 0.3f;
            p.RateOverTime = 40f;
            p.StartLifetime = new ValueRange(0.15f, 0.3f);
            p.StartSpeed = new ValueRange(0.5f, 1.5f);
            p.StartSize = new ValueRange(width * 0.8f, width * 1.4f);
            p.SizeOverLifetime = LinearCurve.Line(1f, 0.2f);
            p.ColorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 1f)), (1f, color.WithAlpha(0f)));
            p.Blend = BlendMode.Additive;
            // A fixed seed makes each muzzle repeat the same particle pattern.
            p.AutoRandomSeed = false;
            p.Seed = 91;
        });
        return beam;
    }

    /// <summary>
    /// Points are in local space, so the line turns and moves with the beam object. It narrows to
    /// 80 percent of its width at the far end.
    /// </summary>
    private static void Line(SceneObject parent, string name, float width, float length, Color start, Color end)
    {
        var line = SceneObject.Create(name, parent);
        line.Add<LineRenderer>(l =>
        {
            l.UseWorldSpace = false;
            l.SetPositions([new Vector3(0f, 0f, -0.2f), new Vector3(0f, -length * 0.5f, -0.2f), new Vector3(0f, -length, -0.2f)]);
            l.StartWidth = width;
            l.EndWidth = width * 0.8f;
            l.StartColor = start;
            l.EndColor = end;
            l.Blend = BlendMode.Additive;
        });
    }
}
