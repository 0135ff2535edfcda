/*
 * Supplies what the physics tests share: a component that logs contact callbacks and a fixture
 * that runs a headless engine in fixed steps. A test creates the fixture, builds objects with its
 * static helpers, adds recorders, calls Steps and reads the logs. Disposing the fixture disposes
 * the host, so tests hold it in a using declaration.
 */
using System.Numerics;
using Zephrane.Engine;

namespace Zephrane.Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives, as "Kind:OtherName".</summary>
internal sealed class ContactRecorder : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled by the collision callbacks alone, so its indexes do not line up with Events once a
    /// trigger callback has been logged.
    /// </summary>
    public readonly List<Collision2D> Collisions = new();

    public void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter:" + other.Name);
    public void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);

    public void OnCollisionEnter2D(Collision2D collision) { Events.Add("CollisionEnter:" + collision.OtherCollider.Name); Collisions.Add(collision); }
    public void OnCollisionStay2D(Collision2D collision) { Events.Add("CollisionStay:" + collision.OtherCollider.Name); Collisions.Add(collision); }
    public void OnCollisionExit2D(Collision2D collision) { Events.Add("CollisionExit:" + collision.OtherCollider.Name); Collisions.Add(collision); }

    /// <summary>
    /// A bare kind counts contacts with any object, while "CollisionEnter:Wall" narrows it to
    /// others whose name starts with Wall.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

internal sealed class PhysicsWorldFixture : IDisposable
{
    public PhysicsWorldFixture()
    {
        try
        {
            Host = new HeadlessHost();
            // One frame is exactly one fixed step.
            Host.SetFrameTimes(0.02f);
            Host.LoadScene("Physics", _ => { });
        }
        catch
        {
            // One failing set-up must not leave its engine current for every later test.
            Host?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public static SceneObject Object(string name, Vector2 position, int layer = 0)
    {
        var obj = SceneObject.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        return obj;
    }

    public static SceneObject Mover(string name, Vector2 position, Vector2 velocity, RigidbodyType2D type = RigidbodyType2D.Kinematic, int layer = 0)
    {
        var obj = Object(name, position, layer);
        obj.Add<Rigidbody2D>(b => { b.BodyType = type; b.Velocity = velocity; });
        return obj;
    }

    /// <summary>
    /// Each step lasts 0.02 s, so a speed of 100 moves a body 2 units per step.
    /// </summary>
    public void Steps(int count) => Host.RunFrames(count);

    public void Dispose() => Host.Dispose();
}
