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

    /// <summary>
    /// Removes every outfit of this name (case-sensitive), adjacent ones too; the others keep their order. Names are
    /// matched alone, whatever the gender: the panel lists the outfits of both genders under their names, so an
    /// outfit of the other gender must go when its name is deleted. <paramref name="gender"/> is the editor's current
    /// gender, which takes no part.
    /// </summary>
    public void RemoveSuitByName(string name, int gender) => suitsDatas.RemoveAll(suit => suit.name == name);

    /// <summary>
    /// Puts <paramref name="data"/> in the place of the first outfit of this name (case-sensitive, whatever its gender,
    /// so overwriting never leaves two outfits of one name), or appends it when none has the name.
    /// <paramref name="gender"/> takes no part, as in <see cref="RemoveSuitByName"/>.
    /// </summary>
    public void ReplaceSuitByName(string name, int gender, AvatarSuitData data)
    {
        var at = suitsDatas.FindIndex(suit => suit.name == name);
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
