using Drom.UI;

namespace Drom.SaveLoad;

/// <summary>
/// Every view model of the player state over one profile. They are built in a fixed order, each from the
/// earlier ones it needs, and the corrections they make while being built are all that brings an older or
/// incomplete profile up to date (the file has no version). They write every change straight into the profile.
/// </summary>
public sealed class SaveViewModel
{
    public SaveViewModel(SaveData saveData, NotificationsViewModel notificationsViewModel)
    {
        SaveData = saveData ?? throw new ArgumentNullException(nameof(saveData));
        NotificationsViewModel = notificationsViewModel ?? throw new ArgumentNullException(nameof(notificationsViewModel));
    }

    public SaveData SaveData { get; }

    public NotificationsViewModel NotificationsViewModel { get; }

    /// <summary>Builds the view models over the profile in their fixed order.</summary>
    public static async Task<SaveViewModel> CreateAsync(SaveData profile)
    {
        ArgumentNullException.ThrowIfNull(profile);

        // 1 currency, 2 player inventory, 3 VIP, 4 faction: not built yet.
        // 5 fleet: awaited once it exists (its ships are built together).
        await Task.CompletedTask;
        // 6 consumables, 7 galaxy, 8 missions, 9 ads, 10 buff, 11 premium time, 12 achievement: not built yet.
        var notifications = NotificationsViewModel.Create(profile.NotificationsData);
        // 14 rating: not built yet.
        return new SaveViewModel(profile, notifications);
    }

    /// <summary>Disposes the view models that hold subscriptions.</summary>
    internal void Dispose()
    {
    }
}
