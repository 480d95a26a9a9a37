using System.Text.Json.Nodes;
using Warline.Game.Castle;
using Warline.Game.Flow;

namespace Warline.Game.Replay;

/// <summary>
/// The values outside the store that shape a battle and outlive a scene load (undead mode, the troop kind picked,
/// the castle's selection mode): taken as a battle's recording starts, put back before its replay loads.
/// </summary>
public static class BattleValues
{
    public static JsonObject Capture() => new()
    {
        ["selectedCharacterType"] = GameStatic.selectedCharacterType,
        ["isUndead"] = GameStatic.isUndead,
        ["earnedGold"] = GameStatic.earnedGold,
        ["counterTime"] = GameStatic.counterTime,
        ["isCameraLocated"] = GameStatic.isCameraLocated,
        ["selectionMode"] = CharacterManager.selectionMode,
    };

    public static void Restore(JsonObject values)
    {
        GameStatic.selectedCharacterType = Read(values, "selectedCharacterType", 0);
        GameStatic.isUndead = Read(values, "isUndead", false);
        GameStatic.earnedGold = Read(values, "earnedGold", 0);
        GameStatic.counterTime = Read(values, "counterTime", 0f);
        GameStatic.isCameraLocated = Read(values, "isCameraLocated", false);
        CharacterManager.selectionMode = Read(values, "selectionMode", false);
        // The services object of an earlier engine in this process would make the replay's own yield to it.
        Services.AdmobAds.admob = null;
    }

    static T Read<T>(JsonObject values, string name, T fallback) =>
        values[name] is JsonValue v && v.TryGetValue<T>(out var value) ? value : fallback;
}
