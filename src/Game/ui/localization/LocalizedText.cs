using System.Globalization;
using Zephrane.Engine;
using Zephrane.Engine.UI;

namespace Drom.Localization;

/// <summary>Binds a rich-text label to a translation key and translates it again whenever a language is loaded.</summary>
public sealed class LocalizedText : Behaviour
{
    private Label? _text;
    private string _localizationKey = string.Empty;
    private string _placeholder = string.Empty;
    private bool _isLocalized = true;
    private Localizer? _subscribed;

    /// <summary>The label it drives; the label on the same object unless set.</summary>
    public Label? Text
    {
        get => _text.IsAlive() ? _text : _text = GetComponent<Label>();
        set => _text = value;
    }

    public string LocalizationKey { get => _localizationKey; set => _localizationKey = value ?? string.Empty; }

    /// <summary>When not empty, formatted into the translation as {0}.</summary>
    public string Placeholder { get => _placeholder; set => _placeholder = value ?? string.Empty; }

    /// <summary>Only a localized label is translated.</summary>
    public bool IsLocalized { get => _isLocalized; set => _isLocalized = value; }

    protected override void OnCreate()
    {
        LocalizeText();
        _subscribed = Localizer.Instance;
        if (_subscribed is not null) _subscribed.LanguageLoaded += Translator_OnLanguageLoaded;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null && Localizer.Instance is not null) _subscribed.LanguageLoaded -= Translator_OnLanguageLoaded;
        _subscribed = null;
    }

    public void LocalizeText()
    {
        if (!_isLocalized) return;
        var label = Text;
        if (label is null) return;
        var localizer = Localizer.Instance;
        var translation = localizer is not null ? localizer.Translate(_localizationKey) : _localizationKey;
        label.Text = string.IsNullOrEmpty(_placeholder) ? translation : Format(translation, _placeholder);
    }

    public void SetLocalizedText(string key)
    {
        LocalizationKey = key;
        _isLocalized = true;
        LocalizeText();
    }

    /// <summary>Shows a text as it is; later language loads leave it alone.</summary>
    public void SetText(string text)
    {
        var label = Text;
        if (label is not null) label.Text = text;
        _isLocalized = false;
    }

    public void SetForegroundColor(Color color)
    {
        var label = Text;
        if (label is not null) label.Color = color;
    }

    public string GetText() => Text?.Text ?? string.Empty;

    public void Translator_OnLanguageLoaded(string languageCode) => LocalizeText();

    /// <summary>A translation whose placeholders do not fit (a "{1}", a stray brace) is shown as it is rather than failing.</summary>
    internal static string Format(string translation, string placeholder)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, translation, placeholder);
        }
        catch (FormatException)
        {
            return translation;
        }
    }
}
