using System.Text.Json.Serialization;

namespace Client.Avatar;

/// <summary>
/// A player's outfits, in order: the worn one is named <see cref="AvatarUtil.s_CurDressName"/> and is replaced in
/// place, never added twice. Outfits are held by reference. Its JSON is {"suitsDatas":[outfit, ...]}.
/// </summary>
public sealed class AvatarSuitsListData
{
    /// <summary>Lists come from the platform: at most this many outfits.</summary>
    public const int MaxSuits = 100;

    [JsonInclude]
    private List<AvatarSuitData> suitsDatas = [];

    /// <summary>The list in the text, every outfit padded; an empty text is none.</summary>
    public static AvatarSuitsListData? FromJson(string? text)
    {
        var list = AvatarJson.Read<AvatarSuitsListData>(text, "outfit list", AvatarSuitData.MaxJsonBytes);
        if (list is null)
            return null;
        AvatarJson.CheckList(list.suitsDatas, "outfit list's suitsDatas", MaxSuits);
        foreach (var suit in list.suitsDatas)
            suit.Validate();
        list.AfterSerilize();
        return list;
    }

    public string ToJson() => Json.Serialize(this);

    public int Count() => suitsDatas.Count;

    /// <summary>The first outfit of exactly this name (case-sensitive), or none.</summary>
    public AvatarSuitData? Find(string name) => suitsDatas.Find(suit => suit.name == name);

    public void AddSuit(AvatarSuitData data) => suitsDatas.Add(data);

    public AvatarSuitData GetSuitByIdx(int idx) => suitsDatas[idx];

    /// <summary>Removes every outfit that matches, adjacent ones too; the others keep their order.</summary>
    public void RemoveSuitByName(string name, int gender) => suitsDatas.RemoveAll(suit => suit.Matches(name, gender));

    /// <summary>Puts <paramref name="data"/> in the place of the first match, or appends it when none matches.</summary>
    public void ReplaceSuitByName(string name, int gender, AvatarSuitData data)
    {
        var at = suitsDatas.FindIndex(suit => suit.Matches(name, gender));
        if (at < 0)
            suitsDatas.Add(data);
        else
            suitsDatas[at] = data;
    }

    public void AfterSerilize()
    {
        foreach (var suit in suitsDatas)
            suit.AfterSerilize();
    }
}
