using System.Numerics;
using Drom.Config;
using Drom.Content;
using Drom.Localization;
using Drom.Main;
using Drom.Rewards;
using Drom.Services;
using Drom.UI;
using Drom.Util;
using Tarvex.Backend;
using Zephrane.Engine;
using Zephrane.Engine.Audio;
using Zephrane.Engine.Text;
using Zephrane.Engine.UI;

namespace Drom.Scenes.Fixtures;

/// <summary>
/// Fixture scene for the currency header and the collect animations: the header over stand-in balances and ship,
/// reward cards whose collect buttons credit the balance and fly icons into the header, and the number and reward
/// texts. Translations load from the publisher when one is configured. Two collects play by themselves at the start.
/// </summary>
internal static class CollectGallery
{
    public const string Name = "CollectGallery";

    public static void Build(Scene scene)
    {
        var audio = AudioEventPlayer.Current;
        if (!audio.IsRegistered(MusicManager.MenuMusic))
        {
            DefaultSoundBank.RegisterAll(audio);
            audio.PrepareAllAsync().Forget();
        }

        var services = scene.CreateObject("Services");
        services.AddComponent<TarvexBackend>();
        services.AddComponent<TarvexBackendAsync>();
        services.Add<Localizer>(l => l.fallbackLanguage = "en");
        services.AddComponent<GalleryTranslations>();

        MenuScene.AddSpaceBackdrop(scene);
        var manager = CollectAnimationPrefab.Create(scene);

        var balances = new StandInCurrencyBalances(12450, 320);
        var ships = UiIcons.Sheet;
        var fleet = new StandInFleet(new StandInHeaderShip("fighter_2", 3, 1200f, 840f, ships.Sprites[UiIcons.Ship], ships.Sprites[UiIcons.Bolt]));

        var theme = UiTheme.Default;
        var ui = UiNode.ScreenCanvas(scene, "CollectGalleryCanvas");
        var safe = ui.Add("Safe").SafeArea();
        CurrencyHeader.Build(safe, balances, fleet);

        var credits = new RewardArgs(RewardType.Credits, 1500);
        var crystals = new RewardArgs(RewardType.Crystals, 25);
        Button creditButton = null!, crystalButton = null!;
        safe.Add("Rewards", panel => panel.Top(330, 20, 20, 130).Panel()
            .Add("Description", t => t.Top(60, 20, 20, 16).Text("", 22, theme.Text, bold: true).With(n => n.Object.Add<LocalizedText>(l => l.LocalizationKey = "popup_planetreward_description")))
            .Add("Credits", card => RewardCard(card, theme, credits, 0f, () => Collect(manager, balances, credits, creditButton)).With(n => creditButton = n.Object.GetComponentInChildren<Button>()!))
            .Add("Crystals", card => RewardCard(card, theme, crystals, 1f, () => Collect(manager, balances, crystals, crystalButton)).With(n => crystalButton = n.Object.GetComponentInChildren<Button>()!)));

        safe.Add("Texts", panel => panel.Top(250, 20, 20, 480).Panel()
            .Add("Numbers", t => t.Fill(20, 16, 20, 16).Text(NumberTable(), 20, theme.Text, TextAlignment.TopLeft)));

        scene.CreateObject("AutoCollect").Add<GalleryAutoCollect>(a =>
        {
            a.Steps.Add((0.6f, () => Collect(manager, balances, credits, creditButton)));
            a.Steps.Add((1.0f, () => Collect(manager, balances, crystals, crystalButton)));
        });
    }

    private static UiNode RewardCard(UiNode card, UiTheme theme, RewardArgs reward, float column, Action collect) =>
        card.Anchor(UiAnchor.Bottom).Pivot(0.5f, 0f).Size(230, 210).Position(column == 0f ? -125f : 125f, 20f).Panel(theme.Inset, 16, theme.PanelOutline)
            .Add("Amount", t => t.Top(70, 10, 10, 30).Text(TextExtensions.GetRewardAmountString(string.Empty, reward), 34, theme.Text, bold: true))
            .Add("Collect", b => b.Bottom(64, 20, 20, 22).With(n => n.Button("CollectButton", "", collect, theme.Accent with { A = 0.95f }, Color.FromHex("#1466A8"), 24).Fill()
                .With(button => button.Object.Find("Label")?.Add<LocalizedText>(l => l.LocalizationKey = "shop_free_collect"))));

    private static void Collect(CollectAnimationManager manager, StandInCurrencyBalances balances, RewardArgs reward, Button from)
    {
        var target = reward.Type == RewardType.Credits ? CollectEndPosition.Credit : CollectEndPosition.Crystal;
        if (reward.Type == RewardType.Credits) balances.SetCredits(balances.Credits.CurrentValue + reward.Amount);
        else balances.SetCrystals(balances.Crystals.CurrentValue + reward.Amount);
        Span<Vector3> corners = stackalloc Vector3[4];
        from.Owner.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var start = (corners[0] + corners[2]) * 0.5f;
        var icon = UiIcons.Sheet.Sprites[reward.Type == RewardType.Credits ? UiIcons.Credit : UiIcons.Crystal];
        manager.PlayCollectAnimation(reward.Amount >= 1000 ? 30 : 12, 500, new Vector2(start.X, start.Y), target, icon, true);
    }

    private static string NumberTable()
    {
        var lines = new List<string>();
        foreach (var n in new[] { 999, 1999, 123456, 12345678, 2147483647 })
        {
            lines.Add(TextExtensions.FormatNumberStringHeader(n) + "  →  " + TextExtensions.FormatNumberString(n));
        }
        lines.Add(TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.FactionMilitary, 120)) + "   "
            + TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.FactionPirates, 45)) + "   "
            + TextExtensions.GetRewardAmountString(string.Empty, new RewardArgs(RewardType.FactionScientists, 12)));
        return string.Join("\n", lines);
    }
}

/// <summary>Loads the translations when a publisher is configured; otherwise the labels keep their keys.</summary>
internal sealed class GalleryTranslations : Behaviour
{
    protected override void OnStart()
    {
        if (DeploymentSettings.Current.Publisher.ProductionUrl.Length == 0) return;
        LoadAsync().Forget();
    }

    private async Task LoadAsync()
    {
        var localizer = Localizer.Instance;
        if (localizer is null) return;
        try
        {
            await localizer.InitializeAsync();
        }
        catch (GameLoadException e)
        {
            Log.Warning("Translations not loaded: " + e.Message);
        }
    }
}

/// <summary>Runs each step once at its time (unscaled seconds since start).</summary>
internal sealed class GalleryAutoCollect : Behaviour
{
    private float _elapsed;
    private int _next;

    public List<(float Time, Action Run)> Steps { get; } = new();

    protected override void OnUpdate()
    {
        _elapsed += GameTime.UnscaledDeltaTime;
        while (_next < Steps.Count && _elapsed >= Steps[_next].Time) Steps[_next++].Run();
    }
}
