using System.Globalization;
using Drom.Main;
using Drom.SaveLoad;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.Audio;

namespace Drom.Settings;

/// <summary>
/// The player's device settings. Six live in the preference store, the ship control mode in the profile. A property
/// set writes the setting, applies it and raises its event; since the element's change callback re-enters the same
/// setter, a real change is applied and announced twice and an unchanged assignment once, so handlers must tolerate
/// repeats. The social-services switch is restored only once start-up has finished.
/// </summary>
public sealed class SettingsManager : Singleton<SettingsManager>, IGameLoadHandler
{
    public const string MusicVolumeKey = "MUSIC_VOLUME";
    public const string SFXVolumeKey = "SOUNDEFFECT_VOLUME";
    public const string QualityKey = "PLR_QUAL";
    public const string AllowPlanetKey = "ALLOW_PLANET";
    public const string Allow3DKey = "ALLOW_3D";
    public const string EnableSocialServicesKey = "ENABLE_SOCIALSERVICES";

    private AudioMixer? _mixer;

    private FloatPreferenceSettingsElement _musicVolume = null!;
    private FloatPreferenceSettingsElement _SFXVolume = null!;
    private ShipMovementTypeSettingsElement _shipMovementType = null!;
    private IntegerPreferenceSettingsElement _quality = null!;
    private BoolPreferenceSettingsElement _allowPlanetBackground = null!;
    private BoolPreferenceSettingsElement _allow3DBackground = null!;
    private BoolPreferenceSettingsElement _enableSocialServices = null!;
    private bool _hasElements;
    private IReadOnlyList<IGameLoadHandler?>? _dependencies;

    public event Action<float>? OnMusicVolumeChanged;
    public event Action<float>? OnSFXVolumeChanged;
    public event Action<PlayerMovementType>? OnShipMovementChanged;
    public event Action<int>? OnQualityChanged;
    public event Action<bool>? OnAllowPlanetBackgroundChanged;
    public event Action<bool>? OnAllow3DBackgroundChanged;
    public event Action<bool>? OnEnableSocialServicesChanged;

    public override bool IsDontDestroyOnLoad => true;

    public float DefaultMusicVolume { get; set; } = 0.5f;

    public float DefaultSFXVolume { get; set; } = 0.5f;

    /// <summary>The mixer whose exposed decibel parameters carry the volumes; the running audio player's by default.</summary>
    public AudioMixer Mixer { get => _mixer ??= AudioEventPlayer.Current.Mixer; set => _mixer = value; }

    public int DefaultQuality { get; set; } = 2;

    public bool DefaultAllowPlanetBackground { get; set; } = true;

    public bool DefaultAllow3DBackground { get; set; } = true;

    public bool IsDelayedValuesRestored { get; private set; }

    // Start-up step.
    public bool IsFinished { get; private set; }

    public float Progress => IsFinished ? 1f : 0f;

    public string Message => "Load settings";

    public IReadOnlyList<IGameLoadHandler?> Dependencies => _dependencies ??= [SaveServices.ViewModels.Step];

    public float MusicVolume
    {
        get => Elements()._musicVolume.Value;
        set
        {
            Elements()._musicVolume.Value = InMixerRange(MusicVolumeKey, value, DefaultMusicVolume);
            Mixer.SetFloat(AudioMixer.MusicVolume, _musicVolume.Value);
            OnMusicVolumeChanged?.Invoke(_musicVolume.Value);
        }
    }

    public float SFXVolume
    {
        get => Elements()._SFXVolume.Value;
        set
        {
            Elements()._SFXVolume.Value = InMixerRange(SFXVolumeKey, value, DefaultSFXVolume);
            Mixer.SetFloat(AudioMixer.SfxVolume, _SFXVolume.Value);
            OnSFXVolumeChanged?.Invoke(_SFXVolume.Value);
        }
    }

    public PlayerMovementType PlayerMovementType
    {
        get => Elements()._shipMovementType.Value;
        set
        {
            Elements()._shipMovementType.Value = value;
            OnShipMovementChanged?.Invoke(_shipMovementType.Value);
        }
    }

    public int Quality
    {
        get => Elements()._quality.Value;
        set
        {
            Elements()._quality.Value = value;
            AdjustCurrentQuality();
            OnQualityChanged?.Invoke(_quality.Value);
        }
    }

    public bool AllowPlanetBackground
    {
        get => Elements()._allowPlanetBackground.Value;
        set
        {
            Elements()._allowPlanetBackground.Value = value;
            OnAllowPlanetBackgroundChanged?.Invoke(_allowPlanetBackground.Value);
        }
    }

    public bool Allow3DBackground
    {
        get => Elements()._allow3DBackground.Value;
        set
        {
            Elements()._allow3DBackground.Value = value;
            OnAllow3DBackgroundChanged?.Invoke(_allow3DBackground.Value);
        }
    }

    public bool EnableSocialServices
    {
        get => Elements()._enableSocialServices.Value;
        set
        {
            Elements()._enableSocialServices.Value = value;
            OnEnableSocialServicesChanged?.Invoke(_enableSocialServices.Value);
        }
    }

    protected override void OnStart() => Elements();

    /// <summary>A volume within the mixer's range (a stored 3.4e38 dB is no volume); not a number gives the default.</summary>
    internal static float InMixerRange(string key, float decibels, float fallback)
    {
        var usable = float.IsNaN(decibels) ? fallback : Math.Clamp(decibels, AudioMixer.OffDecibels, AudioMixer.MaxDecibels);
        if (!usable.Equals(decibels))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The volume {0} {1} dB is outside {2} to {3} dB; using {4}.",
                key, decibels, AudioMixer.OffDecibels, AudioMixer.MaxDecibels, usable));
        return usable;
    }

    /// <summary>Below 2 the first quality level, from 2 on the second.</summary>
    public void AdjustCurrentQuality()
    {
        var levels = QualitySettings.Names;
        var level = Math.Min(Quality < 2 ? 0 : 1, levels.Count - 1);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Quality => {0} | Setting quality to {1}", Quality, levels[level]), this);
        QualitySettings.SetQualityLevel(level, true);
    }

    public Task InitializeAsync()
    {
        Elements();
        _musicVolume.Restore();
        _SFXVolume.Restore();
        _shipMovementType.Restore();
        _quality.Restore();
        _allowPlanetBackground.Restore();
        _allow3DBackground.Restore();
        DelayedRestoreAsync().Forget();
        IsFinished = true;
        return Task.CompletedTask;
    }

    public Task RetryInitializeAsync() => IsFinished ? Task.CompletedTask : InitializeAsync();

    /// <summary>Reads the control mode again from the profile now loaded, such as one just imported.</summary>
    public void RestoreShipMovementFromSave() => Elements()._shipMovementType.Restore();

    private async Task DelayedRestoreAsync()
    {
        var loader = SceneManager.FindFirst<GameLoader>();
        Log.Info("Waiting to restore delayed data.", this);
        await Frames.WaitUntil(() => !loader.IsAlive() || loader!.IsFinished, DestroyToken);
        _enableSocialServices.Restore();
        IsDelayedValuesRestored = true;
        Log.Info("Delayed Restore completed.", this);
    }

    // Created on the first frame, or at once when the start-up step runs first.
    private SettingsManager Elements()
    {
        if (_hasElements) return this;
        _hasElements = true;
        _musicVolume = new FloatPreferenceSettingsElement(DefaultMusicVolume, v => MusicVolume = v, MusicVolumeKey,
            v => InMixerRange(MusicVolumeKey, v, DefaultMusicVolume));
        _SFXVolume = new FloatPreferenceSettingsElement(DefaultSFXVolume, v => SFXVolume = v, SFXVolumeKey,
            v => InMixerRange(SFXVolumeKey, v, DefaultSFXVolume));
        _shipMovementType = new ShipMovementTypeSettingsElement(PlayerMovementType.MoveRelative, v => PlayerMovementType = v);
        _quality = new IntegerPreferenceSettingsElement(DefaultQuality, v => Quality = v, QualityKey);
        _allowPlanetBackground = new BoolPreferenceSettingsElement(DefaultAllowPlanetBackground, v => AllowPlanetBackground = v, AllowPlanetKey);
        _allow3DBackground = new BoolPreferenceSettingsElement(DefaultAllow3DBackground, v => Allow3DBackground = v, Allow3DKey);
        _enableSocialServices = new BoolPreferenceSettingsElement(false, v => EnableSocialServices = v, EnableSocialServicesKey);
        return this;
    }
}
