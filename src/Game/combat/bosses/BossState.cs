using Drom.Config;

namespace Drom.Enemy;

/// <summary>One state of a boss stage's state machine, built from its configuration.</summary>
public sealed class BossState
{
    private readonly BossStateConfigData _baseData;
    private readonly int _numberOfUses;

    public BossState(BossStateConfigData baseData)
    {
        _baseData = baseData;
        _numberOfUses = baseData.NumberOfUses;
    }

    public string Id => _baseData.Id;

    public float Duration => _baseData.Duration;

    public List<string> ConnectedStates => _baseData.ConnectedStates;

    public string MovementId => _baseData.MovementId;

    public BossMovement MovementType => _baseData.MovementType;

    public float MovementSpeed => _baseData.MovementSpeed;

    public BossRotation RotationType => _baseData.RotationType;

    public List<string> WeaponIds => _baseData.WeaponIds;

    public float Chance => _baseData.Chance;

    public List<string> RequieredWeaponIds => _baseData.RequieredWeaponIds;

    public bool CheckNumberOfEntries => _baseData.CheckNumberOfEntries;

    public int NumberOfUses => _numberOfUses;

    public bool IsImmune => _baseData.IsImmune;

    /// <summary>Every required slot id is among the live parts, and the entry check (if any) has uses.</summary>
    public bool CanBeUsed(List<BossWeaponSlotData> weapons)
    {
        foreach (var required in RequieredWeaponIds)
        {
            var found = false;
            foreach (var slot in weapons)
            {
                if (string.Equals(slot.SlotId, required, StringComparison.Ordinal))
                {
                    found = true;
                    break;
                }
            }
            if (!found) return false;
        }
        return !CheckNumberOfEntries || NumberOfUses > 0;
    }

    /// <summary>The pause a lost part forces on an interruptible stage: still, for 3 seconds, never drawn itself.</summary>
    public static BossState Interruption(BossState interrupted) => new(new BossStateConfigData(
        "InterruptionState", 3f, interrupted.ConnectedStates, string.Empty, BossMovement.Still, BossRotation.None, 0f,
        interrupted.WeaponIds, 0f, interrupted.RequieredWeaponIds, false, 0, false));

    /// <summary>
    /// Fills <paramref name="candidates"/> with the states, in order, that <paramref name="current"/> connects to and
    /// that can be used with the live parts; gives the sum of their chances.
    /// </summary>
    public static float CollectCandidates(BossState current, List<BossState> states, List<BossWeaponSlotData> weapons, List<BossState> candidates)
    {
        candidates.Clear();
        var total = 0f;
        foreach (var state in states)
        {
            if (!current.ConnectedStates.Contains(state.Id) || !state.CanBeUsed(weapons)) continue;
            candidates.Add(state);
            total += state.Chance;
        }
        return total;
    }

    /// <summary>The first candidate whose running sum of chances reaches <paramref name="r"/>; nothing without candidates.</summary>
    public static BossState? Pick(List<BossState> candidates, float r)
    {
        if (candidates.Count == 0) return null;
        var sum = 0f;
        foreach (var state in candidates)
        {
            sum += state.Chance;
            if (sum >= r) return state;
        }
        // Rounding of the running sum can leave r a hair above it.
        return candidates[^1];
    }
}
