using System.Runtime.InteropServices;
using System.Security.Cryptography;
using ArTolvik.Catalogue;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// Password-protected items: an item opens freely when it has no password or was unlocked once
/// (item name + "hasPassword" = 1). The password itself is never stored, logged or shown.
/// </summary>
public static class ItemUnlocks
{
    public const string KeySuffix = "hasPassword";

    public static string UnlockKey(ArCategoryItem item) => item.Name + KeySuffix;

    public static bool IsUnlocked(ArCategoryItem item) =>
        !item.HasPassword || Preferences.HasKey(UnlockKey(item));

    /// <summary>Exact, case-sensitive comparison in constant time for equal lengths.</summary>
    public static bool PasswordMatches(ArCategoryItem item, string? typed)
    {
        var expected = MemoryMarshal.AsBytes(item.acessPassword.AsSpan());
        var given = MemoryMarshal.AsBytes((typed ?? string.Empty).AsSpan());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Remembers the unlock and saves at once, so that it survives a crash as well as a restart.</summary>
    public static void RememberUnlock(ArCategoryItem item)
    {
        Preferences.SetInt(UnlockKey(item), 1);
        Preferences.Save();
    }
}
