using Furrow.Engine;

namespace Furrow.Game.Settings;

/// <summary>The game's page in the store, from the settings; every rate button opens it through here.</summary>
public static class StorePage
{
    /// <summary>The store address from settings.json followed by this game's identifier.</summary>
    public static string Address => SettingsStore.Current.storePageAddress + Application.identifier;

    /// <summary>Opens <see cref="Address"/> in the browser with a note saying so; false when it was refused or no browser started.</summary>
    public static bool Open() => Menus.LinkToast.Open(Address);
}
