using System.Text.Json.Serialization;
using Engine;

namespace Client.Avatar;

/// <summary>
/// One outfit: gender, three body proportions, a skin colour and one item ID per slot (<see cref="ESuitItemType"/>).
/// Its JSON is the engine serialiser's text of these fields, in this order and spelled as they are; the legacy
/// ornament lists are always written (empty when absent) and <see cref="curOrnamentsDic"/> never.
/// </summary>
public sealed class AvatarSuitData
{
    /// <summary>Outfit texts come from the platform: an outfit, or a list of them, is at most this long.</summary>
    public const int MaxJsonBytes = 64 * 1024;
    public const int MaxListEntries = 64;
    public const float BoneSizeTolerance = 0.001f;

    private const string AccessoryEnding = "Accessory";

    public string name = "undefined";
    public Color skinColor = new(1, 1, 1, 1);
    public int gender;
    public List<float> boneSizeList = [1, 1, 1];
    public List<string> curDressList = [.. Enumerable.Repeat("", (int)ESuitItemType.EnumCount)];

    [JsonConverter(typeof(AbsentAsEmptyListConverter))]
    public List<string>? ornamentsKeys;

    [JsonConverter(typeof(AbsentAsEmptyListConverter))]
    public List<string>? ornamentsValues;

    [JsonIgnore]
    public Dictionary<string, string> curOrnamentsDic = [];

    /// <summary>The outfit in the text, padded by <see cref="AfterSerilize"/>; an empty text is none.</summary>
    public static AvatarSuitData? FromJson(string? text)
    {
        var suit = AvatarJson.Read<AvatarSuitData>(text, "outfit", MaxJsonBytes);
        suit?.Validate();
        suit?.AfterSerilize();
        return suit;
    }

    public string ToJson() => Json.Serialize(this);

    /// <summary>Nothing to prepare: the fields are the JSON.</summary>
    public void BeforeSerilize()
    {
    }

    /// <summary>
    /// Completes an outfit just read: 21 slots at least, and the legacy ornament pairs moved into the slots their keys
    /// name (the key plus "Accessory", any case) where those slots are still empty.
    /// </summary>
    public void AfterSerilize()
    {
        while (curDressList.Count < (int)ESuitItemType.EnumCount)
            curDressList.Add("");
        if (ornamentsKeys is null)
            return;
        curOrnamentsDic = [];
        var pairs = Math.Min(ornamentsKeys.Count, ornamentsValues?.Count ?? 0);
        for (var i = 0; i < pairs; i++)
        {
            var item = ornamentsValues![i];
            if (string.IsNullOrEmpty(item) || !SuitItemTypeNames.TryParse(ornamentsKeys[i] + AccessoryEnding, ignoreCase: true, out var slot))
                continue;
            if (curDressList[(int)slot].Length == 0)
                curDressList[(int)slot] = item;
        }
    }

    /// <summary>Same proportions (within <see cref="BoneSizeTolerance"/>) and the same items; name, gender and colour take no part.</summary>
    public bool Equals(AvatarSuitData? compareData)
    {
        if (compareData is null)
            return false;
        for (var i = 0; i < boneSizeList.Count; i++)
        {
            if (Math.Abs(boneSizeList[i] - compareData.boneSizeList[i]) > BoneSizeTolerance)
                return false;
        }
        for (var i = 0; i < curDressList.Count; i++)
        {
            if (!string.Equals(curDressList[i], compareData.curDressList[i], StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    internal void Validate()
    {
        if (name is null)
            throw new InvalidDataException("The outfit's name is null.");
        AvatarJson.CheckList(boneSizeList, "outfit's boneSizeList", MaxListEntries);
        // The serialiser also reads "NaN" and "Infinity", which no proportion or colour may be.
        if (!boneSizeList.TrueForAll(float.IsFinite))
            throw new InvalidDataException("The outfit's boneSizeList holds a value that is not a finite number.");
        if (!(float.IsFinite(skinColor.r) && float.IsFinite(skinColor.g) && float.IsFinite(skinColor.b) && float.IsFinite(skinColor.a)))
            throw new InvalidDataException("The outfit's skinColor holds a value that is not a finite number.");
        AvatarJson.CheckList(curDressList, "outfit's curDressList", MaxListEntries);
        if (ornamentsKeys is not null)
            AvatarJson.CheckList(ornamentsKeys, "outfit's ornamentsKeys", MaxListEntries);
        if (ornamentsValues is not null)
            AvatarJson.CheckList(ornamentsValues, "outfit's ornamentsValues", MaxListEntries);
    }
}
