/*
 * Drives a mission from the wait for the scene to the result screen. RunLoopAsync walks the stages
 * and waves in order, mostly by polling shared fields once a frame, while enemies, drops and the
 * player's death change those fields from outside the loop. The registry methods keep the live
 * lists that CanSpawnNextWave and AreAllWavesDefeated read. Deaths and aborts run beside the loop
 * and meet it through _isRunning, _deathsBeingHandled and _missionOverStarted, which the loop
 * checks after its long waits. Every normal ending goes through HandleMissionOverAsync, which lets
 * just the first caller in.
 */
using Drom.Enemy;
using Drom.Galaxy;
using Drom.SaveLoad;
using Drom.Tutorial;
using Drom.Util;
using Zephrane.Engine;

namespace Drom.Main;

// The run loop, the waves, the registry, the death handling and the mission over.
public sealed partial class LevelController
{
    /// <summary>
    /// Swallows a cancellation only when this controller's own token was cancelled; any other
    /// exception stays in the task and is reported by the Forget in OnCreate.
    /// </summary>
    private async Task RunAsync()
    {
        try
        {
            await RunLoopAsync(_cancelGameplay.Token);
        }
        catch (OperationCanceledException) when (_cancelGameplay.IsCancellationRequested)
        {
            Log.Info("GamePlay canceled", this);
        }
    }

    private async Task RunLoopAsync(CancellationToken ct)
    {
        // IsReadyToStart is set when the scene transition completes. The registry ignores ships
        // until then, so nothing may spawn earlier.
        await Frames.WaitUntil(() => IsReadyToStart, ct);
        ResolvePlayer();

        await EntranceAsync(ct);

        OnMissionStart?.Invoke();
        _currentStageIndex = 0;
        _currentWaveIndex = 0;

        while (_currentStageIndex < NumberOfStages)
        {
            Log.Info(StagePrefix + "Start Stage.", this);
            OnStageStart?.Invoke();
            // Before the Mission1Stage2 step the loop leaves the guns alone. Without a tutorial
            // manager the step reads as Completed, so shooting starts.
            if (TutorialStepSource() >= (int)TutorialStep.Mission1Stage2) _player?.StartShooting();

            await PlayStageWavesAsync(ct);
            // A declined death or an abort empties the registries, which ends the stage's wait: the run stops there.
            if (await IsMissionOverAsync(ct)) return;

            Log.Info(StagePrefix + "Stage Over.", this);
            OnStageOver?.Invoke();

            // With 3 stages, indexes 0 and 1 lead into a transition; at index 2 the test 2 + 1 < 3
            // fails, the index becomes 3 and the loop ends.
            if (_currentStageIndex + 1 < NumberOfStages)
            {
                // Advanced before the events and the transition, because the preload reads this
                // index to choose the stage it loads.
                _currentStageIndex++;
                _currentWaveIndex = 0;
                IsInTransition = true;
                OnPreStageTransition?.Invoke();
                await OnStageTransitionStartAsync.InvokeAsync(this, EventArgs.Empty);
                // The handlers get no token, so a cancellation that came while they ran is noticed
                // here.
                ct.ThrowIfCancellationRequested();
                if (!await StageTransitionAsync(ct)) return;
                await OnStageTransitionEndAsync.InvokeAsync(this, EventArgs.Empty);
                ct.ThrowIfCancellationRequested();
                IsInTransition = false;
                if (await IsMissionOverAsync(ct)) return;
            }
            else
            {
                _currentStageIndex++;
                _currentWaveIndex = 0;
            }
            Log.Info(StagePrefix + "Prepare next Stage.", this);
        }

        if (Mission?.PreviewData.IsBossFight == true) await BossFightAsync(ct);

        Log.Info(StagePrefix + "Mission Over Animation.", this);
        // Ends as soon as the enemy meshes are gone, or after 5000 / 1000 = 5 seconds if some
        // remain.
        await Frames.WhenAny(ct,
            t => Frames.WaitUntil(() => _currentSpawns.Count == 0, t),
            t => Frames.Delay(MISSION_END_WAIT_MS / 1000f, false, t).AsTask());

        // The player can still die during the end wait, so the outcome is checked once more before
        // the mission counts as completed.
        if (await IsMissionOverAsync(ct)) return;

        OnMissionCompleted?.Invoke();
        // Read once, so the exit cut-scene and the result agree. No player or no health handler
        // counts as not alive, and so as a loss.
        var alive = _player?.HealthHandler?.IsAlive ?? false;
        if (alive && _playerStateController is not null) await _playerStateController.PlayEnd().WaitAsync(ct);
        Log.Info(StagePrefix + "Mission Over.", this);
        HandleMissionOverAsync(alive, false).Forget();
    }

    /// <summary>
    /// Whether a mission over has begun, after a death still being handled has been decided; from then on the loop
    /// has nothing left to do and stays where it is until the scene goes.
    /// </summary>
    private async Task<bool> IsMissionOverAsync(CancellationToken ct)
    {
        // A declined death sets _missionOverStarted before its count drops, because
        // HandleMissionOverAsync raises the flag ahead of its first await. The flag is therefore
        // final for that death once the count is 0.
        await Frames.WaitWhile(() => _deathsBeingHandled > 0, ct);
        return _missionOverStarted;
    }

    private async Task EntranceAsync(CancellationToken ct)
    {
        var cutscenes = _playerStateController;
        if (cutscenes is null) return;
        // WaitAsync only stops the waiting on a cancellation; it does not stop the cut-scene
        // itself.
        await cutscenes.PlayStart().WaitAsync(ct);
        var step = TutorialStepSource();
        if (step != (int)TutorialStep.Start && step != (int)TutorialStep.Mission1Stage1) await cutscenes.Ready().WaitAsync(ct);
    }

    /// <summary>The stage transition; false when the next stage could not be prepared and the mission was left.</summary>
    private async Task<bool> StageTransitionAsync(CancellationToken ct)
    {
        await Frames.Delay(SECONDS_BEFORE_TRANSITION, false, ct);
        if (_playerStateController is not null) await _playerStateController.Unready().WaitAsync(ct);
        var transition = TransitionController.Instance;
        EventHandlerAsync preload = (_, _) => PreloadStageGroupsAsync(_currentStageIndex);
        try
        {
            if (transition is not null)
            {
                // PreloadStageGroupsAsync appends to _preloadedGroups, which is indexed by stage,
                // so each stage must be loaded once and in order. A handler left subscribed would
                // load again at the next transition and shift the later entries.
                transition.OnTransitionIsOpaqueAsync += preload;
                try
                {
                    await transition.PerformTransition(_playerStateController).WaitAsync(ct);
                }
                finally
                {
                    transition.OnTransitionIsOpaqueAsync -= preload;
                }
            }
            else
            {
                await PreloadStageGroupsAsync(_currentStageIndex);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A stage that cannot be prepared (a missing group template) ends the mission back in the menu.
            Log.Error("The stage could not be prepared: " + e.Message, this);
            // This way out skips HandleMissionOverAsync: no result is recorded and no result
            // screen is shown.
            _isRunning = false;
            SceneTransitionManager.Instance?.TransitionToScene("Menu");
            return false;
        }
        if (_playerStateController is not null) await _playerStateController.Ready().WaitAsync(ct);
        return true;
    }

    private async Task BossFightAsync(CancellationToken ct)
    {
        MusicManager.Instance?.StopMusic();
        // The stage index is already past the end here, so the boss comes from LastStage and not
        // CurrentStage.
        Log.Info("You are fighting: " + LastStage?.Boss?.Bossname, this);
        if (_preloadedBoss is { Group: { } group } boss)
        {
            CurrentlySpawningWaves.Add(boss);
            await group.StartGroupAsync();
            CurrentlySpawningWaves.Remove(boss);
        }
        MusicManager.Instance?.StartBossMusic();
        // The boss must have registered through SubscribeBossAgent by now; while _currentBoss is
        // null this wait ends at once.
        await Frames.WaitUntil(() => _currentBoss is null, ct);
    }

    // ---- Waves -----------------------------------------------------------------------------------------

    private async Task PlayStageWavesAsync(CancellationToken ct)
    {
        var stage = CurrentStage;
        _hasStageCargo.Value = stage?.BonusGoal is { Type: Config.MissionBonusGoalType.CARGO };
        while (stage is not null && _currentWaveIndex < stage.Waves.Count)
        {
            var info = new LevelInfo(_currentStageIndex, _currentWaveIndex);
            Log.Info(WavePrefix + "Wait until next wave can spawn.", this);
            await Frames.WaitUntil(CanSpawnNextWave, ct);
            Log.Info(WavePrefix + "Wait until player is alive.", this);
            // _isRunning is false while a death is being handled, so the next wave holds until the
            // player is back.
            await Frames.WaitUntil(() => _isRunning, ct);
            await WavePreparingAsync.WaitForInterceptorsAsync(info).WaitAsync(ct);
            Log.Info(WavePrefix + "Spawn next wave.", this);
            await SpawnNextWaveAsync();
            await WavePlayingAsync.WaitForInterceptorsAsync(info).WaitAsync(ct);
            Log.Info(WavePrefix + "Prepare next wave.", this);
            _currentWaveIndex++;
        }
        Log.Info(WavePrefix + "Stage Completed. Waiting for all enemies to be defeated.", this);
        await Frames.WaitUntil(AreAllWavesDefeated, ct);
    }

    /// <summary>Test seam: the wave position and the spawn timestamps.</summary>
    internal void SetWaveState(int stageIndex, int waveIndex, float nextWave, float maxWait)
    {
        _currentStageIndex = stageIndex;
        _currentWaveIndex = waveIndex;
        _timestampForNextWave = nextWave;
        _timestampForMaxWaitTime = maxWait;
    }

    internal (float NextWave, float MaxWait) WaveTimestamps => (_timestampForNextWave, _timestampForMaxWaitTime);

    /// <summary>
    /// Decides, without changing anything, whether the next wave may start; the wave loop polls it.
    /// </summary>
    public bool CanSpawnNextWave()
    {
        if (Mission is null) return false;
        // The sum must be strictly below the range: with a range of 10, ships worth 9 let the wave
        // through and ships worth 10 hold it.
        if (!(CurrentShipValues < Mission.GameplayData.ScreenfillRange)) return false;
        var now = Clock();
        if (now < _timestampForNextWave || CurrentlySpawningWaves.Count > 0) return false;
        var wave = CurrentWave;
        var tag = wave?.GroupTag ?? Config.GroupTag.None;
        // A wave whose screen regions share no bit with the live ships' regions goes at once; a
        // wave tagged None always passes here.
        if ((tag & _currentShipsGroupTag) == 0) return true;
        // On an overlap the wave waits for the time limit. If the last spawn finished at 20 s,
        // that is 23 s.
        if (now < _timestampForMaxWaitTime) return false;
        var count = CurrentStage?.Waves.Count ?? 0;
        // After the limit, every wave but the last goes despite the overlap: of 4 waves, indexes 0
        // to 2 pass and index 3 goes on to the stricter tests.
        if (_currentWaveIndex < count - 1) return true;
        // In a boss mission the last wave has no time limit; it starts only once the overlap is
        // gone.
        if (Mission.PreviewData.IsBossFight) return false;
        return _currentEnemies.Count == 0;
    }

    private async Task SpawnNextWaveAsync()
    {
        var data = CurrentWave;
        // A wave without a preloaded group leaves this null: nothing spawns, but the timestamps
        // are still set and the loop moves on.
        var group = _currentStageIndex < _preloadedGroups.Count && _currentWaveIndex < _preloadedGroups[_currentStageIndex].Count
            ? _preloadedGroups[_currentStageIndex][_currentWaveIndex]
            : null;
        if (group is not null) CurrentlySpawningWaves.Add(group);
        // Set only while the group spawns, which is what lets AbortCurrentWave reach it.
        _currentGroupModel = group;
        if (group?.Group is { } g) await g.StartGroupAsync();
        if (group is not null) CurrentlySpawningWaves.Remove(group);
        // Both times count from the end of spawning. Finished at 12 s with TimeForNextGroup 5, the
        // next wave is due at 17 s, and the overlap limit of 15 s has then already passed.
        _timestampForNextWave = Clock() + (data?.TimeForNextGroup ?? 0f);
        _currentGroupModel = null;
        _timestampForMaxWaitTime = Clock() + SECONDS_MAX_WAITTIME;
    }

    public bool AreAllWavesDefeated()
    {
        PruneEnemies();
        if (_currentEnemies.Count > 0 || _currentSpawns.Count > 0) return false;
        if (CollectableParent is { } drops)
        {
            var children = drops.Children;
            // A drop that is still active keeps the stage open even when every enemy is gone.
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) return false;
        }
        return CurrentlySpawningWaves.Count == 0;
    }

    /// <summary>
    /// Drops the enemies that died or whose ship went inactive. The level waits on this every frame; the list is
    /// read again only after it changed or after a change to the liveness of an object it was read from.
    /// </summary>
    private void PruneEnemies()
    {
        // Read before the pass and stored after it, so a change counted during the pass makes the
        // next call look again.
        var changes = SceneObject.WatchedLifeChanges;
        if (changes == _prunedAtLifeChanges && _enemiesVersion == _prunedAtVersion) return;
        _currentEnemies.RemoveAll(static m => !m.IsAlive() || !(m.HealthHandler?.Owner ?? m.Owner).ActiveInHierarchy);
        foreach (var m in _currentEnemies)
        {
            // Survivors are watched so that their next life change moves the counter; unwatched, a
            // death could go unseen by the early return above.
            m.Owner.WatchLife();
            m.HealthHandler?.Owner.WatchLife();
        }
        _prunedAtLifeChanges = changes;
        _prunedAtVersion = _enemiesVersion;
    }

    private long _prunedAtLifeChanges = -1;
    private int _prunedAtVersion;
    private int _enemiesVersion;

    /// <summary>An enemy in the list now reads its liveness from another object (its health handler changed).</summary>
    public void NoteEnemyChanged() => _enemiesVersion++;

    // ---- Registry --------------------------------------------------------------------------------------

    public void SubscribeAgent(EnemyShipMesh mesh)
    {
        if (!IsReadyToStart) return;
        _currentSpawns.Add(mesh);
    }

    public void UnsubscribeAgent(EnemyShipMesh mesh)
    {
        if (!IsReadyToStart) return;
        _currentSpawns.Remove(mesh);
    }

    public void SubscribeModel(EnemyShipModel model)
    {
        if (!IsReadyToStart) return;
        _currentEnemies.Add(model);
        // List, version and tag are updated before the event, so its handlers see a registry that
        // already holds the new enemy.
        _enemiesVersion++;
        RecomputeGroupTag();
        OnEnemySpawned?.Invoke(model);
    }

    public void UnsubscribeModel(EnemyShipModel model)
    {
        if (!IsReadyToStart) return;
        // PruneEnemies may have dropped the model already; Remove then does nothing.
        _currentEnemies.Remove(model);
        _enemiesVersion++;
        RecomputeGroupTag();
    }

    public void SubscribeBossAgent(BossShipModel boss)
    {
        if (!IsReadyToStart) return;
        _currentBoss = boss;
        OnBossSpawned?.Invoke(boss);
    }

    public void UnsubscribeBossAgent(BossShipModel boss)
    {
        if (!IsReadyToStart) return;
        // Raised while _currentBoss is still set; clearing it afterwards ends the wait in
        // BossFightAsync.
        OnBossDefeated?.Invoke(boss);
        _currentBoss = null;
    }

    public void ReportEnemyKilled(EnemyShipModel model) => OnEnemyKilled?.Invoke(model);

    /// <summary>The union of the live ships' screen regions.</summary>
    public Config.GroupTag CurrentShipsGroupTag => _currentShipsGroupTag;

    private void RecomputeGroupTag()
    {
        // Rebuilt from the whole list, because a region can be shared: if two ships hold the same
        // bit and one leaves, the bit must stay.
        var tag = Config.GroupTag.None;
        for (var i = 0; i < _currentEnemies.Count; i++) tag |= _currentEnemies[i].GroupTag;
        _currentShipsGroupTag = tag;
    }

    /// <summary>Developer: every live enemy mesh back to its pool.</summary>
    public void DebugDestroyAllShips()
    {
        // Iterates over a copy, since freeing a mesh may unsubscribe it and changing the list
        // inside the loop would throw.
        foreach (var mesh in _currentSpawns.ToArray()) mesh.RequestFree();
    }

    // ---- Death, abort and mission over -----------------------------------------------------------------

    internal async Task HandlePlayerDeathAsync()
    {
        // Raised before the first await, so the run loop sees the death as pending at once. It is
        // a count, so overlapping deaths must all finish.
        _deathsBeingHandled++;
        try
        {
            var slowMotion = SlowMotionController.Instance;
            slowMotion?.BlockSlowMotion();
            _isRunning = false;
            // Up to the TravelMission1 step a death costs nothing: the player is warned and
            // respawned, with no offer and no aborted wave.
            if (TutorialStepSource() <= (int)TutorialStep.TravelMission1)
            {
                await Frames.Delay(0.5f, false, _cancelGameplay.Token);
                await WarnOfShipDestruction();
                _player?.Respawn();
                // An abort may have begun the mission over during the awaits; the game must not
                // run again then.
                _isRunning = !_missionOverStarted;
                slowMotion?.UnblockSlowMotion();
                return;
            }
            AbortCurrentWave();
            var pause = PauseController.Instance;
            pause?.PauseGame(Owner);
            // No offer object, a null result and an unwatched ad all count as declined.
            var result = Continue is null ? null : await Continue.DoAction(CancellationToken.None);
            if (result is { Watched: true })
            {
                pause?.UnpauseGame(Owner);
                _player?.Respawn();
                _isRunning = !_missionOverStarted;
            }
            else
            {
                pause?.UnpauseGame(Owner);
                RemoveAllEnemies();
                HandleMissionOverAsync(false, false).Forget();
            }
            slowMotion?.UnblockSlowMotion();
        }
        finally
        {
            // In a finally block because a count left above 0 would keep IsMissionOverAsync
            // waiting until cancellation.
            _deathsBeingHandled--;
        }
    }

    public void AbortMission()
    {
        _isRunning = false;
        AbortCurrentWave();
        RemoveAllEnemies();
        _player?.Owner.SetActive(false);
        HandleMissionOverAsync(false, true).Forget();
    }

    public void AbortCurrentWave()
    {
        if (_currentGroupModel?.Group is { } group) group.IsAborted = true;
    }

    public void RemoveAllEnemies()
    {
        // Only the parents are switched off and the lists stay as they are; PruneEnemies then
        // drops the enemies as no longer active in the hierarchy.
        CollectableParent?.SetActive(false);
        EnemyParent?.SetActive(false);
    }

    public static MissionResult ToMissionResult(GameOverState state) => state switch
    {
        GameOverState.SUCCESS => MissionResult.Completed,
        GameOverState.FAILED_ABORTED => MissionResult.Aborted,
        _ => MissionResult.Destroyed,
    };

    /// <summary>The mission over; the first start wins, later ones return at once.</summary>
    internal async Task HandleMissionOverAsync(bool won, bool aborted)
    {
        // No await lies between this test and the set, so a second caller cannot slip in between.
        if (_missionOverStarted) return;
        _missionOverStarted = true;
        _isRunning = false;
        await Frames.WaitWhile(static () => SlowMotionController.Instance is { IsInSlowMotion: true }, _cancelGameplay.Token);
        MusicManager.Instance?.StopMusic();
        _player?.DeactiveColliders();

        var missions = MissionsManager.Instance;
        var mission = Mission;
        // A boss mission that was not won and any travel mission stay on offer; a won boss fight
        // or a lost ordinary mission is deleted.
        var keep = mission is not null && ((mission.PreviewData.IsBossFight && !won) || mission.SaveData.Type == Config.MissionType.TRAVEL);
        if (!keep) DeleteSelectedMission();

        // A win outranks an abort if both are passed.
        var state = won ? GameOverState.SUCCESS : aborted ? GameOverState.FAILED_ABORTED : GameOverState.FAILED_DESTROYED;
        var selected = missions?.SelectedMission ?? mission;
        if (selected is not null) selected.MissionResult = ToMissionResult(state);
        if (state == GameOverState.SUCCESS && TutorialCompletedSource())
            SaveViewModelManager.CurrentSaveViewModel?.RatingViewModel.IncreaseRateShowCounter();

        // Interceptors can hold back the event and the result screen, but the mission's result is
        // already recorded by now.
        await MissionOverInterception.WaitForInterceptorsAsync((won, aborted));
        OnMissionOver?.Invoke(state);
        GameOverUI?.Show(state, _player);
    }
}
