/*
 * Keeps a count of delivered cargo and a dictionary of the objectives now being collected, each
 * with its looping sound. StartCollecting adds an entry if the hold has room, and either
 * StopCollecting drops it or FinishCollecting turns it into one unit of cargo. Each path that
 * removes an entry also stops its emitter, since the sound would otherwise loop on with nothing
 * left to stop it.
 */
using Drom.Config;
using Drom.SaveLoad;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Player;

/// <summary>The ship's cargo hold: objectives being collected (each with its looping sound) and the cargo delivered.</summary>
public sealed class CargoHandler : Behaviour
{
    public const string CARGO_COLLECT = "CARGO_ONCOLLECT";
    public const string CARGO_COLLECTFINISH = "CARGO_ONCOLLECTFINISH";
    public const string CARGO_ONERROR = "CARGO_ONERROR";
    public const string CargoCollectEffectId = "PlayOnce_CargoCollect";

    private readonly Dictionary<SceneObject, AudioEmitter?> _currentlyCollecting = new();

    public int MaxCargo { get; private set; }

    public int CurrentCargo { get; private set; }

    /// <summary>Raised with the new cargo count.</summary>
    public event Action<int>? OnCargoChanged;

    /// <summary>Raised with whether the hold had room when an objective was entered.</summary>
    public event Action<bool>? OnCargoStartCollecting;

    public float SpeedMultiplier { get; set; } = 1f;

    public int FreeSpace => MaxCargo - CurrentCargo;

    /// <summary>
    /// Collections under way reserve their place: with a maximum of 3, 2 delivered and 1 in
    /// progress there is no room, although FreeSpace still gives 1.
    /// </summary>
    public bool HasSpace => CurrentCargo + _currentlyCollecting.Count < MaxCargo;

    public int CollectingCount => _currentlyCollecting.Count;


    protected override void OnStart()
    {
        var buffs = SaveViewModelManager.CurrentSaveViewModel?.BuffViewModel;
        if (buffs is not null && buffs.GetBuffState(BuffType.CargoCollectSpeed)) SpeedMultiplier = buffs.UseBuff(BuffType.CargoCollectSpeed);
    }

    public void Initialize(int maxCargo)
    {
        MaxCargo = maxCargo;
        CurrentCargo = 0;
        // The emitters must stop before the clear drops the references to them.
        foreach (var emitter in _currentlyCollecting.Values) emitter?.Stop();
        _currentlyCollecting.Clear();
    }

    public bool StartCollecting(SceneObject objective)
    {
        // Read once before the event, so listeners and the decision below use the same answer.
        var hasSpace = HasSpace;
        OnCargoStartCollecting?.Invoke(hasSpace);
        if (!hasSpace)
        {
            AudioEventPlayer.Current.PlayOneShot(CARGO_ONERROR, Owner, 99, alwaysPlay: true);
            return false;
        }
        var emitter = AudioEventPlayer.Current.Play(CARGO_COLLECT, Owner, 99, alwaysPlay: true);
        // An objective entered again replaces its entry, so the older loop is stopped rather than
        // left playing under the new one.
        if (_currentlyCollecting.Remove(objective, out var old)) old?.Stop();
        _currentlyCollecting[objective] = emitter;
        return true;
    }

    public bool StopCollecting(SceneObject objective)
    {
        if (!_currentlyCollecting.Remove(objective, out var emitter)) return false;
        emitter?.Stop();
        return true;
    }

    public void FinishCollecting(SceneObject objective)
    {
        AudioEventPlayer.Current.PlayOneShot(CARGO_COLLECTFINISH, Owner, 99, alwaysPlay: true);
        Drom.Enemy.PlayOnceParticleEffect.PlayAt(CargoCollectEffectId, objective.Transform.Position);
        // The looping collect sound ends with the collection.
        if (_currentlyCollecting.Remove(objective, out var emitter)) emitter?.Stop();
        // Needs no room check, as StartCollecting reserved the place: the entry removed above
        // becomes this unit and the total stays the same.
        CurrentCargo++;
        OnCargoChanged?.Invoke(CurrentCargo);
    }

    protected override void OnDestroy()
    {
        foreach (var emitter in _currentlyCollecting.Values) emitter?.Stop();
        _currentlyCollecting.Clear();
    }
}
