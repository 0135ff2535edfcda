using System.Numerics;
using Zephrane.Engine;

namespace Vellmar.Pooling;

/// <summary>Developer script: a pooled object that drifts and frees itself after its lifetime.</summary>
public sealed class TestPoolableObject : PooledBehaviour
{
    private float _startTime = float.MaxValue;

    public float Lifetime { get; set; } = 5f;

    public Vector3 Direction { get; set; } = new(1f, 0f, 0f);

    public override void Init()
    {
        base.Init();
        _startTime = GameTime.Time;
    }

    protected override void OnUpdate()
    {
        Transform.Translate(Direction * GameTime.DeltaTime);
        if (GameTime.Time - _startTime > Lifetime) Free();
    }
}

/// <summary>Developer script: takes copies of two templates at fixed intervals under its own object.</summary>
public sealed class ObjectPoolTest : Behaviour
{
    private float _lastP1;
    private float _lastP2;

    public PooledBehaviour? P1 { get; set; }

    public PooledBehaviour? P2 { get; set; }

    protected override void OnUpdate()
    {
        var now = GameTime.Time;
        if (P1 is not null && now - _lastP1 > 0.5f)
        {
            _lastP1 = now;
            P1.Get<PooledBehaviour>(Transform, Vector3.Zero, Quaternion.Identity);
        }
        if (P2 is not null && now - _lastP2 > 1.5f)
        {
            _lastP2 = now;
            P2.Get<PooledBehaviour>(Transform, Vector3.Zero, Quaternion.Identity);
        }
    }
}
