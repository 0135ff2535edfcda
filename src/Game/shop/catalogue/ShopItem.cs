using Drom.Config;
using Drom.Inventory;
using R3;

namespace Drom.Shop;

/// <summary>What an entry needs of the shop that built it.</summary>
public interface IShopItemHost
{
    PurchaseCondition ValidatePurchaseCondition(IItemConfig config);

    void StartPurchase(IShopItem item, PurchaseOptions option);

    string Translate(string key);

    /// <summary>Each value makes every entry work its purchase condition out again; holds a value from the start.</summary>
    Observable<Unit> PurchaseConditionsUpdated => Observable.Return(Unit.Default);
}

/// <summary>A shop entry seen without its configuration type.</summary>
public interface IShopItem : IDisposable
{
    IItemConfig Config { get; }

    string Name { get; }

    ReadOnlyReactiveProperty<PurchaseCondition> PurchaseCondition { get; }

    ReactiveCommand<Unit>? PurchaseWithCredits { get; }

    ReactiveCommand<Unit>? PurchaseWithCrystals { get; }
}

/// <summary>One sellable configuration with its purchase condition, commands and name.</summary>
public abstract class ShopItem<T> : IShopItem where T : IItemConfig
{
    private readonly ReactiveProperty<PurchaseCondition> _condition;
    private bool _disposed;

    protected ShopItem(T config, IShopItemHost host)
    {
        Host = host;
        ItemConfig = config;
        _condition = new ReactiveProperty<PurchaseCondition>(Drom.Shop.PurchaseCondition.None);
        Disposables.Add(_condition);
        // The host gives its current value on subscription, which works the first condition out (a skip operator
        // per entry and a second working-out would cost every redraw of the lists).
        host.PurchaseConditionsUpdated.Subscribe(this, static (_, item) => item._condition.Value = item.UpdatePurchaseCondition()).AddTo(Disposables);
        var options = config.ShopConfig?.PurchaseOptions ?? PurchaseOptions.None;
        if (options.Has(PurchaseOptions.Credits)) PurchaseWithCredits = Command(PurchaseOptions.Credits);
        if (options.Has(PurchaseOptions.Crystals)) PurchaseWithCrystals = Command(PurchaseOptions.Crystals);
    }

    protected IShopItemHost Host { get; }

    // Room for all an entry holds (its condition and subscription, two commands with theirs, an offer's countdown) without regrowing.
    public CompositeDisposable Disposables { get; } = new(8);

    public T ItemConfig { get; }

    public IItemConfig Config => ItemConfig;

    public ReadOnlyReactiveProperty<PurchaseCondition> PurchaseCondition => _condition;

    /// <summary>Absent when the entry cannot be paid in credits.</summary>
    public ReactiveCommand<Unit>? PurchaseWithCredits { get; }

    public ReactiveCommand<Unit>? PurchaseWithCrystals { get; }

    public abstract string Name { get; }

    public PurchaseCondition UpdatePurchaseCondition() => Host.ValidatePurchaseCondition(ItemConfig);

    public bool IsDisposed => _disposed;

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Disposables.Dispose();
    }

    private ReactiveCommand<Unit> Command(PurchaseOptions option)
    {
        var command = new ReactiveCommand<Unit>();
        command.Subscribe(_ => { if (!_disposed) Host.StartPurchase(this, option); }).AddTo(Disposables);
        Disposables.Add(command);
        return command;
    }

    protected string Translated(ref string? cache, string key) => cache ??= Host.Translate(key);
}

public sealed class ShipShopItem : ShopItem<PlayerShipConfig>
{
    private string? _name;

    public ShipShopItem(PlayerShipConfig config, IShopItemHost host) : base(config, host) { }

    public override string Name => Translated(ref _name, "ship_" + ItemConfig.Id + "_name");
}

public sealed class WeaponShopItem : ShopItem<ItemTemplate>
{
    public enum WeaponType
    {
        Weapon = 0,
        Special = 1,
    }

    private string? _name;

    public WeaponShopItem(ItemTemplate config, WeaponType type, IShopItemHost host) : base(config, host) => Type = type;

    public WeaponType Type { get; }

    public override string Name => Translated(ref _name, NameKey(ItemConfig, Type));

    /// <summary>A weapon's key drops every damage-type prefix from the base id; a special weapon keeps its full id.</summary>
    public static string NameKey(ItemTemplate template, WeaponType type)
    {
        switch (type)
        {
            case WeaponType.Special:
                return "superweapon_" + template.ItemTemplateId + "_name";
            case WeaponType.Weapon:
                var id = template.GetBaseId();
                if (template is WeaponItemTemplate { WeaponParameters: { } parameters })
                    id = id.Replace(parameters.WeaponType.ToString().ToLowerInvariant() + "_", string.Empty, StringComparison.Ordinal);
                return "weapon_" + id + "_name";
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown weapon kind.");
        }
    }
}

public sealed class ModuleShopItem : ShopItem<ItemTemplate>
{
    public ModuleShopItem(ItemTemplate config, IShopItemHost host) : base(config, host) =>
        Name = host.Translate((config is WeaponBonusModuleItemTemplate ? "weaponmodule_" : "shipmodule_") + config.GetBaseId() + "_name");

    public override string Name { get; }
}

/// <summary>A special weapon as an entry of its own; the shop sells special weapons as <see cref="WeaponShopItem"/>, so no list builds it.</summary>
public sealed class SpecialItemShopItem : ShopItem<SpecialItemTemplate>
{
    private string? _name;

    public SpecialItemShopItem(SpecialItemTemplate config, IShopItemHost host) : base(config, host) { }

    public override string Name => Translated(ref _name, "specialitem_" + ItemConfig.ItemTemplateId + "_name");
}

public sealed class CurrencyPackShopItem : ShopItem<CurrencyPack>
{
    private string? _name;

    public CurrencyPackShopItem(CurrencyPack config, IShopItemHost host) : base(config, host) { }

    public override string Name => Translated(ref _name, "currencypack_" + ItemConfig.ItemId + "_name");
}

public sealed class MiscPackShopItem : ShopItem<MiscPack>
{
    private string? _name;

    public MiscPackShopItem(MiscPack config, IShopItemHost host) : base(config, host) { }

    public override string Name => Translated(ref _name, "miscpack_" + ItemConfig.ItemId + "_name");
}

public sealed class BundleShopItem : ShopItem<BundleConfig>
{
    private string? _name;

    public BundleShopItem(BundleConfig config, IShopItemHost host) : base(config, host)
    {
        var ship = config.BundleItems.FirstOrDefault(i => i.BundleItemType == BundleItemType.Ship);
        // A bundle without a ship (the equipment bundles) has no ship name to give: looking up "ship__name" would
        // only log a missing key on every start.
        var shipName = ship is null ? string.Empty : host.Translate("ship_" + ship.ItemID + "_name");
        Description = string.Format(System.Globalization.CultureInfo.InvariantCulture, host.Translate("specialpack_" + config.ItemId + "_desc"), shipName);
    }

    public override string Name => Translated(ref _name, "specialpack_" + ItemConfig.ItemId + "_name");

    public string Description { get; }
}
