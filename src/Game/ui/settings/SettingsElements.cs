using Drom.SaveLoad;
using Zephrane.Engine;

namespace Drom.Settings;

/// <summary>
/// One setting: its default, where it is kept and whom to call when it changes. Every assignment writes the store;
/// only a change calls back.
/// </summary>
public abstract class SettingsElement<T>
{
    private T _value = default!;
    private bool _isRestored;
    private readonly T _defaultValue;
    private readonly Action<T>? _onValueChanged;

    protected SettingsElement(T defaultValue, Action<T>? onValueChanged)
    {
        _defaultValue = defaultValue;
        _onValueChanged = onValueChanged;
    }

    public T DefaultValue => _defaultValue;

    public bool IsRestored => _isRestored;

    public T Value
    {
        get => _value;
        set
        {
            var old = _value;
            _value = value;
            Store();
            if (EqualityComparer<T>.Default.Equals(old, value)) return;
            _onValueChanged?.Invoke(value);
        }
    }

    protected virtual void OnRestoreFailed() => Value = _defaultValue;

    /// <returns>Whether a stored value was found and applied.</returns>
    protected abstract bool RestoreData();

    protected abstract void StoreData();

    public void Restore()
    {
        _isRestored = true;
        if (!RestoreData()) OnRestoreFailed();
    }

    public void Store()
    {
        if (!_isRestored) Log.Warning("Trying to Store a value before restoring it. Did you forget to Restore the setting at app start?");
        StoreData();
    }
}

/// <summary>A setting kept in the preference store under one key.</summary>
public abstract class PreferenceSettingsElement<T> : SettingsElement<T>
{
    private readonly string _preferenceKey;

    protected PreferenceSettingsElement(T defaultValue, Action<T>? onValueChanged, string preferenceKey)
        : base(defaultValue, onValueChanged)
    {
        _preferenceKey = preferenceKey;
    }

    public string PreferenceKey => _preferenceKey;

    protected override bool RestoreData()
    {
        if (!Preferences.HasKey(_preferenceKey)) return false;
        Value = RestoreFromPreferences(_preferenceKey);
        return true;
    }

    protected override void StoreData() => StoreToPreferences(_preferenceKey, Value);

    protected abstract T RestoreFromPreferences(string key);

    protected abstract void StoreToPreferences(string key, T value);
}

/// <summary>Kept as 1 or 0; any stored value other than 0 reads as true.</summary>
public sealed class BoolPreferenceSettingsElement(bool defaultValue, Action<bool>? onValueChanged, string preferenceKey)
    : PreferenceSettingsElement<bool>(defaultValue, onValueChanged, preferenceKey)
{
    protected override bool RestoreFromPreferences(string key) => Preferences.GetInt(key) != 0;

    protected override void StoreToPreferences(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}

public sealed class IntegerPreferenceSettingsElement(int defaultValue, Action<int>? onValueChanged, string preferenceKey)
    : PreferenceSettingsElement<int>(defaultValue, onValueChanged, preferenceKey)
{
    protected override int RestoreFromPreferences(string key) => Preferences.GetInt(key);

    protected override void StoreToPreferences(string key, int value) => Preferences.SetInt(key, value);
}

/// <summary>A float preference; <paramref name="usable"/>, when given, turns a stored value into one the setting can use.</summary>
public sealed class FloatPreferenceSettingsElement(float defaultValue, Action<float>? onValueChanged, string preferenceKey,
    Func<float, float>? usable = null)
    : PreferenceSettingsElement<float>(defaultValue, onValueChanged, preferenceKey)
{
    protected override float RestoreFromPreferences(string key)
    {
        var stored = Preferences.GetFloat(key);
        return usable is null ? stored : usable(stored);
    }

    protected override void StoreToPreferences(string key, float value) => Preferences.SetFloat(key, value);
}

public sealed class StringPreferenceSettingsElement(string defaultValue, Action<string>? onValueChanged, string preferenceKey)
    : PreferenceSettingsElement<string>(defaultValue, onValueChanged, preferenceKey)
{
    protected override string RestoreFromPreferences(string key) => Preferences.GetString(key);

    protected override void StoreToPreferences(string key, string value) => Preferences.SetString(key, value);
}

/// <summary>A setting kept in the profile, reached through the view-model service once it is ready.</summary>
public abstract class SaveSettingsElement<T> : SettingsElement<T>
{
    protected SaveSettingsElement(T defaultValue, Action<T>? onValueChanged)
        : base(defaultValue, onValueChanged)
    {
    }

    protected static ISaveViewModelSource Source => SaveServices.ViewModels;

    protected override bool RestoreData()
    {
        if (!IsSourceReady("Failure when restoring data for ")) return false;
        RestoreDataInner(Source.SaveData!);
        return true;
    }

    protected override void StoreData()
    {
        if (!IsSourceReady("Failure when storing data for ")) return;
        StoreDataInner(Source.SaveData!);
    }

    protected abstract void RestoreDataInner(SaveData saveData);

    protected abstract void StoreDataInner(SaveData saveData);

    private bool IsSourceReady(string prefix)
    {
        var source = Source;
        if (!source.Exists)
        {
            Log.Error(prefix + GetType().FullName + " -> SaveViewModelManager not existing.");
            return false;
        }
        if (!source.IsReady || source.SaveData is null)
        {
            Log.Error(prefix + GetType().FullName + " -> SaveViewModelManager not initialized.");
            return false;
        }
        return true;
    }
}

/// <summary>The touch control mode, kept in the profile's settings section so it travels with an exported profile.</summary>
public sealed class ShipMovementTypeSettingsElement(PlayerMovementType defaultValue, Action<PlayerMovementType>? onValueChanged)
    : SaveSettingsElement<PlayerMovementType>(defaultValue, onValueChanged)
{
    protected override void RestoreDataInner(SaveData saveData) => Value = saveData.SettingsSaveData.PlayerMovementType;

    protected override void StoreDataInner(SaveData saveData) => saveData.SettingsSaveData.PlayerMovementType = Value;
}
