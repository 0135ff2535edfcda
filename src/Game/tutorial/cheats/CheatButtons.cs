using Drom.Cheats;
using Drom.Config;
using Drom.Main;
using Drom.Mission;
using Drom.Rewards;
using Drom.UI.Screens;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.UI.Buttons
{
    /// <summary>Developer: credits its reward list on every click.</summary>
    public class GetRewardButton : ButtonBehaviour
    {
        public List<RewardArgs> Args { get; set; } = [];

        public override void OnClick() => RewardManager.Instance?.AddRewards(Args);
    }

    /// <summary>
    /// Developer: would credit points of the profile card's faction, but removes its own object as it starts, before it
    /// can be clicked or its routine resumes.
    /// </summary>
    public sealed class GetFactionPoints : GetRewardButton
    {
        public ProfileItemDisplay? ProfileItemDisplay { get; set; }

        protected override void OnStart()
        {
            Owner.Destroy();
            base.OnStart();
            StartRoutine(TakeFaction());
        }

        private System.Collections.IEnumerator TakeFaction()
        {
            yield return new WaitUntil(() => ProfileItemDisplay is { IsInitialized: true });
            RewardType? type = ProfileItemDisplay!.Type switch
            {
                FactionType.Military => RewardType.FactionMilitary,
                FactionType.Pirates => RewardType.FactionPirates,
                FactionType.Scientists => RewardType.FactionScientists,
                _ => null,
            };
            if (type is { } t) Args = Args.Select(a => new RewardArgs(t, a.Amount)).ToList();
        }
    }

    /// <summary>Developer: plays the background test mission on the dropdown's background; usable only with a selection.</summary>
    public sealed class TestBackgroundButton : ButtonBehaviour
    {
        public TestBackgroundDropdown? Dropdown { get; set; }

        protected override void OnUpdate()
        {
            var wanted = !string.IsNullOrEmpty(Dropdown?.CurrentSelection);
            if (wanted == IsInteractable) return;
            IsInteractable = wanted;
            AdjustInteractable();
        }

        public override void OnClick() => CheatDisplay.Start(m => m.CreateTestBackgroundMission(Dropdown?.CurrentSelection));
    }

    /// <summary>Developer: plays a boss test mission on the dropdown's background.</summary>
    public abstract class PlayBossButton : ButtonBehaviour
    {
        public TestBackgroundDropdown? Dropdown { get; set; }

        protected abstract Drom.SaveLoad.MissionViewModel Create(Drom.Galaxy.MissionsManager missions, string? background);

        public override void OnClick() => CheatDisplay.Start(m => Create(m, Dropdown?.CurrentSelection));
    }

    public sealed class PlayBoss1Button : PlayBossButton
    {
        protected override Drom.SaveLoad.MissionViewModel Create(Drom.Galaxy.MissionsManager missions, string? background) => missions.CreateBoss1Mission(background);
    }

    public sealed class PlayBoss2Button : PlayBossButton
    {
        protected override Drom.SaveLoad.MissionViewModel Create(Drom.Galaxy.MissionsManager missions, string? background) => missions.CreateBoss2Mission(background);
    }

    public sealed class PlayBoss3Button : PlayBossButton
    {
        protected override Drom.SaveLoad.MissionViewModel Create(Drom.Galaxy.MissionsManager missions, string? background) => missions.CreateBoss3Mission(background);
    }

    /// <summary>Developer: every planet of the map visited, and 20000 points of each faction.</summary>
    public sealed class UnlockAllPlanetsCheat : ButtonBehaviour
    {
        public Drom.Galaxy.GalaxyView? GalaxyView { get; set; }

        public override void OnClick()
        {
            foreach (var planet in GalaxyView?.Planets ?? [])
            {
                if (planet.PlanetViewModel is { } model) model.WasVisited = true;
            }
            RewardManager.Instance?.AddRewards(
            [
                new RewardArgs(RewardType.FactionMilitary, 20000),
                new RewardArgs(RewardType.FactionPirates, 20000),
                new RewardArgs(RewardType.FactionScientists, 20000),
            ]);
        }
    }
}

namespace Drom.UI.DebugHelper
{
    /// <summary>Developer: the mission's button that returns every spawned enemy ship to its pool.</summary>
    public sealed class DebugHandler : Behaviour
    {
        public Button? DestroyAllShipsButton { get; set; }

        protected override void OnStart()
        {
            var level = LevelController.Instance;
            if (level is null || DestroyAllShipsButton is null) return;
            DestroyAllShipsButton.OnClick.AddListener(level.DebugDestroyAllShips);
        }
    }
}
