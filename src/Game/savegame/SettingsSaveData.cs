using Newtonsoft.Json;

namespace Drom.SaveLoad;

/// <summary>The touch control modes.</summary>
public enum PlayerMovementType
{
    MoveToFinger = 0,
    MoveToFinger_Offset = 1,
    MoveRelative = 2,
}

/// <summary>The one device setting kept in the profile: the touch control mode.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class SettingsSaveData
{
    // Constructed as MoveRelative, so MoveToFinger (0) has to be written to survive a reload.
    [JsonProperty("movement", DefaultValueHandling = DefaultValueHandling.Include)]
    private PlayerMovementType _playerMovementType = PlayerMovementType.MoveRelative;

    public PlayerMovementType PlayerMovementType { get => _playerMovementType; set => _playerMovementType = value; }
}

/// <summary>Tutorial progress as the tutorial writes it.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class TutorialSaveData
{
    [JsonProperty("activeTutorialStep")] private int _activeTutorialStep;
    [JsonProperty("hasWarnedOfShipDestruction")] private bool _hasWarnedOfShipDestruction;
    [JsonProperty("hasSeenInsuranceTokenTutorial")] private bool _hasSeenInsuranceTokenTutorial;

    /// <summary>A tutorial step number; 2147483647 once the tutorial is complete.</summary>
    public int ActiveTutorialStep { get => _activeTutorialStep; set => _activeTutorialStep = value; }

    public bool HasWarnedOfShipDestruction { get => _hasWarnedOfShipDestruction; set => _hasWarnedOfShipDestruction = value; }

    public bool HasSeenInsuranceTokenTutorial { get => _hasSeenInsuranceTokenTutorial; set => _hasSeenInsuranceTokenTutorial = value; }
}
