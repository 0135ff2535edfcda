using System.Numerics;
using Drom.Enemy;
using Drom.Enemy.Collectable;
using Drom.Main;
using Drom.Movement;
using Vellmar.Pooling;
using Zephrane.Engine;

namespace Drom.Tutorial;

// What the in-mission lessons share: waiting for a cleared field, holding a pick-up or a ship in view, wave turns.
public sealed partial class TutorialManager
{
    private readonly List<KeepOnScreenWatch> _watches = new();

    /// <summary>Completes at the first frame whose update finds the level controller's live enemies gone.</summary>
    public static Task WaitUntilEnemiesDefeatedAsync(CancellationToken ct)
    {
        var level = LevelController.Instance ?? throw new InvalidOperationException("The mission has no level controller.");
        return Frames.WaitUntil(() => level.CurrentEnemies.Count == 0, ct);
    }

    /// <summary>Stops a pick-up's drift once it has come down to the middle of the field (world y 0).</summary>
    public IDisposable KeepCollectableOnScreen(CollectableModel collectable) =>
        Watch(collectable.Transform, collectable.GetComponent<FloatingMover>(), null);

    /// <summary>Stops a ship at the middle of the field (world y 0) instead of letting it leave.</summary>
    public IDisposable KeepShipOnScreenGuard(EnemyShipMesh enemyShipMesh) =>
        Watch(enemyShipMesh.Transform, null, enemyShipMesh.GetComponentInParent<DirectionalMover>());

    private KeepOnScreenWatch Watch(Transform target, FloatingMover? floating, DirectionalMover? directional)
    {
        var watch = new KeepOnScreenWatch(this, target, floating, directional);
        _watches.Add(watch);
        return watch;
    }

    protected override void OnUpdate()
    {
        for (var i = _watches.Count - 1; i >= 0; i--) _watches[i].Check();
    }

    /// <summary>One turn of a level controller hook at the given wave (priority 0, as every lesson registers).</summary>
    private static Task<InterceptToken<LevelController.LevelInfo>> WaveTurn(Func<LevelController, AsyncEvent<LevelController.LevelInfo>> hook,
        Func<LevelController.LevelInfo, bool> predicate, CancellationToken ct)
    {
        var level = LevelController.Instance ?? throw new InvalidOperationException("The mission has no level controller.");
        return hook(level).InterceptAsync(predicate, 0, ct);
    }

    private static Task<InterceptToken<LevelController.LevelInfo>> BeforeWave(int waveIndex, CancellationToken ct) =>
        WaveTurn(l => l.WavePreparingAsync, info => info.WaveIndex == waveIndex, ct);

    private static Task<InterceptToken<LevelController.LevelInfo>> AfterWave(int waveIndex, CancellationToken ct) =>
        WaveTurn(l => l.WavePlayingAsync, info => info.WaveIndex == waveIndex, ct);

    /// <summary>Whether a pooled object is gone: destroyed, switched off or back in its pool.</summary>
    private static bool IsGone(PooledBehaviour? pooled) => pooled is null || !pooled.IsAlive() || pooled.IsFree || !pooled.Owner.ActiveInHierarchy;

    private sealed class KeepOnScreenWatch : IDisposable
    {
        private readonly TutorialManager _owner;
        private readonly Transform _target;
        private readonly FloatingMover? _floating;
        private readonly DirectionalMover? _directional;
        private float _lastY = float.NaN;

        public KeepOnScreenWatch(TutorialManager owner, Transform target, FloatingMover? floating, DirectionalMover? directional)
        {
            _owner = owner;
            _target = target;
            _floating = floating;
            _directional = directional;
        }

        public void Check()
        {
            if (_target.Owner.IsDestroyed)
            {
                Dispose();
                return;
            }
            var y = _target.Position.Y;
            if (y == _lastY) return;
            _lastY = y;
            if (y > 0f) return;
            if (_floating is not null && _floating.IsAlive()) _floating.ChangeDirection(Vector2.Zero);
            if (_directional is not null && _directional.IsAlive()) _directional.AgentSpeed = 0f;
        }

        public void Dispose() => _owner._watches.Remove(this);
    }
}
