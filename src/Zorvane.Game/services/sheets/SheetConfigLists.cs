using System.Text.Json.Serialization;
using quillmoor.googlesheet;
using Zorvane.Engine;

namespace Zorvane.Game.Services;

/// <summary>How a character or an item is unlocked.</summary>
public enum UnlockType
{
    Free = 0,
    Coin = 1,
    Ads = 2,
    Gem = 3,
}

/// <summary>One row of the characters tab; the field names are the tab's column headers.</summary>
[Serializable]
public sealed class CharacterConfig
{
    public string characterName = "";
    /// <summary>Found by name when the sheet is read; not kept in the asset's file (sprites are drawn, not stored).</summary>
    [JsonIgnore]
    public Sprite? characterAvatar;
    public string hp = "";
    public string damage = "";
    public string unlockLevel = "";
    public UnlockType unlockType;
    public string unlockCost = "";
    public List<int> upgradeCost = new();
}

/// <summary>One row of the items tab.</summary>
[Serializable]
public sealed class ItemConfig
{
    public string name = "";
    /// <summary>Found by name when the sheet is read; not kept in the asset's file.</summary>
    [JsonIgnore]
    public Sprite? avatar;
    public int damage;
    public int price;
    public UnlockType costType;
}

/// <summary>
/// The characters list that designers fill from a sheet tab. A sync that fails keeps the present list; a tab without
/// data rows empties it. No game code reads it.
/// </summary>
public sealed class CharacterConfigList : Asset
{
    public string sheetId = "";
    public string gridId = "";
    public List<CharacterConfig> characters = new();

    /// <summary>Fills <see cref="characters"/> from the tab; false when the fill failed (and the list stays).</summary>
    public bool Sync()
    {
        bool filled = ReadGoogleSheets.FillData<CharacterConfig>(sheetId, gridId, list => characters = list);
        if (filled) ReadGoogleSheets.SetDirty(this);
        return filled;
    }

    public void OpenSheet() => ReadGoogleSheets.OpenUrl(sheetId, gridId);
}

/// <summary>The items list that designers fill from a sheet tab; as <see cref="CharacterConfigList"/>.</summary>
public sealed class ItemConfigList : Asset
{
    public string sheetId = "";
    public string gridId = "";
    public List<ItemConfig> items = new();

    /// <summary>Fills <see cref="items"/> from the tab; false when the fill failed (and the list stays).</summary>
    public bool Sync()
    {
        bool filled = ReadGoogleSheets.FillData<ItemConfig>(sheetId, gridId, list => items = list);
        if (filled) ReadGoogleSheets.SetDirty(this);
        return filled;
    }

    public void Open() => ReadGoogleSheets.OpenUrl(sheetId, gridId);
}
