using Drom.Localization;
using Drom.Main;
using Drom.SaveLoad;
using Drom.UI;
using Drom.UI.Screens;
using Vellmar.Structures;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Settings
{
    /// <summary>Music and sound switches: on is the default volume, off is -80 dB.</summary>
    public sealed class VolumeSetter : Behaviour
    {
        public const float OffVolume = -80f;

        private bool _subscribed;

        public Toggle? VolumeMusicToggle { get; set; }

        public Toggle? VolumeSFXToggle { get; set; }

        protected override void OnStart()
        {
            var settings = SettingsManager.Instance;
            if (settings is null) return;
            AdjustView(settings);
            settings.OnMusicVolumeChanged += SettingsManager_OnMusicVolumeChanged;
            settings.OnSFXVolumeChanged += SettingsManager_OnSFXVolumeChanged;
            _subscribed = true;
            VolumeMusicToggle?.OnValueChanged.AddListener(VolumeMusicToggle_OnValueChanged);
            VolumeSFXToggle?.OnValueChanged.AddListener(VolumeSFXToggle_OnValueChanged);
        }

        protected override void OnDestroy()
        {
            VolumeMusicToggle?.OnValueChanged.RemoveListener(VolumeMusicToggle_OnValueChanged);
            VolumeSFXToggle?.OnValueChanged.RemoveListener(VolumeSFXToggle_OnValueChanged);
            if (!_subscribed || SettingsManager.Instance is not { } settings) return;
            settings.OnMusicVolumeChanged -= SettingsManager_OnMusicVolumeChanged;
            settings.OnSFXVolumeChanged -= SettingsManager_OnSFXVolumeChanged;
        }

        private void AdjustView(SettingsManager settings)
        {
            SettingsManager_OnMusicVolumeChanged(settings.MusicVolume);
            SettingsManager_OnSFXVolumeChanged(settings.SFXVolume);
        }

        public void SettingsManager_OnMusicVolumeChanged(float volume) =>
            VolumeMusicToggle?.SetIsOnWithoutNotify(volume == SettingsManager.Instance!.DefaultMusicVolume);

        public void SettingsManager_OnSFXVolumeChanged(float volume) =>
            VolumeSFXToggle?.SetIsOnWithoutNotify(volume == SettingsManager.Instance!.DefaultSFXVolume);

        public void VolumeMusicToggle_OnValueChanged(bool on)
        {
            if (SettingsManager.Instance is { } settings) settings.MusicVolume = on ? settings.DefaultMusicVolume : OffVolume;
        }

        public void VolumeSFXToggle_OnValueChanged(bool on)
        {
            if (SettingsManager.Instance is { } settings) settings.SFXVolume = on ? settings.DefaultSFXVolume : OffVolume;
        }
    }

    /// <summary>The games-service switch; it shows the stored state once start-up has restored it.</summary>
    public sealed class ServiceSetter : Behaviour
    {
        private bool _subscribed;

        public Toggle? GooglePlayToggle { get; set; }

        protected override void OnStart()
        {
            GooglePlayToggle?.OnValueChanged.AddListener(GooglePlayToggleChanged);
            if (SettingsManager.Instance is not { } settings) return;
            settings.OnEnableSocialServicesChanged += EnableGooglePlayChanged;
            _subscribed = true;
            DelayedAdjustView().Forget();
        }

        protected override void OnDestroy()
        {
            GooglePlayToggle?.OnValueChanged.RemoveListener(GooglePlayToggleChanged);
            if (_subscribed && SettingsManager.Instance is { } settings) settings.OnEnableSocialServicesChanged -= EnableGooglePlayChanged;
        }

        private async Task DelayedAdjustView()
        {
            await Frames.WaitUntil(() => SettingsManager.Instance is not { } s || s.IsDelayedValuesRestored, DestroyToken);
            if (SettingsManager.Instance is { } settings && GooglePlayToggle is not null) GooglePlayToggle.IsOn = settings.EnableSocialServices;
        }

        public void GooglePlayToggleChanged(bool enabled)
        {
            if (SettingsManager.Instance is { } settings) settings.EnableSocialServices = enabled;
        }

        public void EnableGooglePlayChanged(bool enabled)
        {
            if (GooglePlayToggle is not null) GooglePlayToggle.IsOn = enabled;
        }
    }

    /// <summary>Opens the save export or import popup of the menu.</summary>
    public sealed class ImportExportSettings : Behaviour
    {
        public Button? ExportButton { get; set; }

        public Button? ImportButton { get; set; }

        protected override void OnStart()
        {
            ExportButton?.OnClick.AddListener(OpenExport);
            ImportButton?.OnClick.AddListener(OpenImport);
        }

        protected override void OnDestroy()
        {
            ExportButton?.OnClick.RemoveListener(OpenExport);
            ImportButton?.OnClick.RemoveListener(OpenImport);
        }

        public void OpenExport()
        {
            var template = AssetManager.Instance?.GetExportSavePopupTemplate() ?? PopupTemplates.ExportSavePopup;
            MainMenuScreenManager.Instance?.CreatePopup<Popup>(template);
        }

        public void OpenImport()
        {
            var template = AssetManager.Instance?.GetImportSavePopupTemplate() ?? PopupTemplates.ImportSavePopup;
            MainMenuScreenManager.Instance?.CreatePopup<Popup>(template);
        }
    }

    /// <summary>The import popup during a mission: copied under the hook and opened, without the menu's back stack.</summary>
    public sealed class ImportDuringGameplay : Behaviour
    {
        public Button? ImportButton { get; set; }

        public SceneObject? PopupHook { get; set; }

        protected override void OnStart() => ImportButton?.OnClick.AddListener(OpenImport);

        protected override void OnDestroy() => ImportButton?.OnClick.RemoveListener(OpenImport);

        public void OpenImport()
        {
            var template = AssetManager.Instance?.GetImportSavePopupTemplate() ?? PopupTemplates.ImportSavePopup;
            var copy = template.Instantiate(PopupHook.IsAlive() ? PopupHook : Owner);
            copy.GetComponent<Popup>()?.Open().Forget();
        }
    }

    /// <summary>
    /// Opens a web page: the translated address of <see cref="LocaKey"/>, else <see cref="Url"/>. Translations are
    /// downloaded text, so only https addresses are handed to the browser.
    /// </summary>
    public sealed class OpenBrowserButton : ButtonBehaviour
    {
        public string Url { get; set; } = string.Empty;

        public string LocaKey { get; set; } = string.Empty;

        public override void OnClick()
        {
            if (!string.IsNullOrEmpty(LocaKey))
            {
                var localizer = Localizer.Instance;
                OpenUrl(localizer is not null ? localizer.Translate(LocaKey) : string.Empty);
            }
            else if (!string.IsNullOrEmpty(Url))
            {
                OpenUrl(Url);
            }
        }

        public void OpenUrl(string address)
        {
            if (!UrlPolicy.IsAllowed(address))
            {
                Log.Warning("Not opening a web page: the address is not an https address.", this);
                return;
            }
            Platform.OpenUrl(address);
        }
    }
}

namespace Drom.UI.Settings
{
    using Drom.Settings;

    /// <summary>The two-step graphics quality choice: low writes 1, high writes 2.</summary>
    public sealed class QualitySetter : Behaviour
    {
        private bool _subscribed;

        public Toggle? LowQuality { get; set; }

        public Toggle? HighQuality { get; set; }

        protected override void OnStart()
        {
            if (SettingsManager.Instance is not { } settings) return;
            AdjustView(settings.Quality);
            settings.OnQualityChanged += SettingsManager_OnQualityChanged;
            _subscribed = true;
            LowQuality?.OnValueChanged.AddListener(LowQuality_OnClick);
            HighQuality?.OnValueChanged.AddListener(HighQuality_OnClick);
        }

        protected override void OnDestroy()
        {
            LowQuality?.OnValueChanged.RemoveListener(LowQuality_OnClick);
            HighQuality?.OnValueChanged.RemoveListener(HighQuality_OnClick);
            if (_subscribed && SettingsManager.Instance is { } settings) settings.OnQualityChanged -= SettingsManager_OnQualityChanged;
        }

        public void AdjustView(int quality)
        {
            if (LowQuality is not null) LowQuality.IsOn = quality < 2;
            if (HighQuality is not null) HighQuality.IsOn = quality > 1;
        }

        public void LowQuality_OnClick(bool on)
        {
            if (on && SettingsManager.Instance is { } settings) settings.Quality = 1;
        }

        public void HighQuality_OnClick(bool on)
        {
            if (on && SettingsManager.Instance is { } settings) settings.Quality = 2;
        }

        public void SettingsManager_OnQualityChanged(int quality) => AdjustView(quality);
    }

    /// <summary>The ship control mode as two toggles: direct and relative (neither for "Below").</summary>
    public sealed class ShipControlSetter : Behaviour
    {
        private bool _subscribed;

        public Toggle? DirectMovement { get; set; }

        public Toggle? RelativeMovement { get; set; }

        protected override void OnStart()
        {
            if (SettingsManager.Instance is not { } settings) return;
            AdjustView(settings.PlayerMovementType);
            settings.OnShipMovementChanged += SettingsManager_OnShipMovementChanged;
            _subscribed = true;
            DirectMovement?.OnValueChanged.AddListener(DirectMovement_OnClick);
            RelativeMovement?.OnValueChanged.AddListener(RelativeMovement_OnClick);
        }

        protected override void OnDestroy()
        {
            DirectMovement?.OnValueChanged.RemoveListener(DirectMovement_OnClick);
            RelativeMovement?.OnValueChanged.RemoveListener(RelativeMovement_OnClick);
            if (_subscribed && SettingsManager.Instance is { } settings) settings.OnShipMovementChanged -= SettingsManager_OnShipMovementChanged;
        }

        public void AdjustView(PlayerMovementType type)
        {
            if (DirectMovement is not null) DirectMovement.IsOn = type == PlayerMovementType.MoveToFinger;
            if (RelativeMovement is not null) RelativeMovement.IsOn = type == PlayerMovementType.MoveRelative;
        }

        public void DirectMovement_OnClick(bool on)
        {
            if (on && SettingsManager.Instance is { } settings) settings.PlayerMovementType = PlayerMovementType.MoveToFinger;
        }

        public void RelativeMovement_OnClick(bool on)
        {
            if (on && SettingsManager.Instance is { } settings) settings.PlayerMovementType = PlayerMovementType.MoveRelative;
        }

        public void SettingsManager_OnShipMovementChanged(PlayerMovementType type) => AdjustView(type);
    }

    /// <summary>The ship control mode as a dropdown of every mode; it does not follow changes made elsewhere.</summary>
    public sealed class ShipControlDisplay : Dropdown<ShipControlDisplayElement, PlayerMovementType>
    {
        public static readonly IReadOnlyDictionary<PlayerMovementType, string> DisplayNames = new Dictionary<PlayerMovementType, string>
        {
            [PlayerMovementType.MoveRelative] = "Relative",
            [PlayerMovementType.MoveToFinger] = "Direct",
            [PlayerMovementType.MoveToFinger_Offset] = "Below",
        };

        public Label? Text { get; set; }

        protected override void OnStart()
        {
            base.OnStart();
            if (SettingsManager.Instance is { } settings) CurrentSelection = settings.PlayerMovementType;
        }

        protected override void onSelectionChanged()
        {
            if (SettingsManager.Instance is { } settings) settings.PlayerMovementType = CurrentSelection;
            UpdateView();
        }

        public override void OnClick()
        {
            UpdateEntries();
            base.OnClick();
        }

        public void UpdateEntries() => Entries = Enum.GetValues<PlayerMovementType>().OrderBy(v => (int)v).ToList();

        public void UpdateView()
        {
            if (Text is not null) Text.Text = GetDisplayName(CurrentSelection);
        }

        public static string GetDisplayName(PlayerMovementType type) => DisplayNames.TryGetValue(type, out var name) ? name : type.ToString();
    }

    public sealed class ShipControlDisplayElement : DropdownElement<PlayerMovementType>
    {
        private PlayerMovementType _parameter;

        public Label? Text { get; set; }

        public override PlayerMovementType Parameters
        {
            get => _parameter;
            set
            {
                _parameter = value;
                if (Text is not null) Text.Text = ShipControlDisplay.GetDisplayName(value);
            }
        }
    }
}

namespace Drom.UI
{
    /// <summary>A quality profile's switches, kept as settings data; no code reads it.</summary>
    public sealed class QualitySettingsProfile
    {
        public int QualityProfileIndex { get; init; }

        public bool EnablePostProcessing { get; init; }

        public bool EnableBloom { get; init; }
    }
}
