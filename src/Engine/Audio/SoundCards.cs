namespace Zephrane.Engine.Audio;

/// <summary>Whether the system lists a sound card (Linux: /proc/asound/cards); other systems always count as having one.</summary>
public static class SoundCards
{
    public const string CardListPath = "/proc/asound/cards";

    /// <summary>False on Linux when the kernel lists no sound card (or has no sound support at all).</summary>
    public static bool AnyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return File.Exists(CardListPath) && AnyListed(File.ReadAllText(CardListPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown: let the audio library find out for itself.
            return true;
        }
    }

    /// <summary>True when the text of /proc/asound/cards lists a card: a line " 0 [PCH ]: ..." ("--- no soundcards ---" when none).</summary>
    public static bool AnyListed(string cardList)
    {
        ArgumentNullException.ThrowIfNull(cardList);
        foreach (var line in cardList.Split('\n'))
        {
            var trimmed = line.TrimStart();
            if (trimmed.Length > 0 && char.IsAsciiDigit(trimmed[0]) && trimmed.Contains('[', StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
