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
    /// Removes every outfit matching this name and gender (see <see cref="Matches"/>), adjacent ones too; the others
    /// keep their order.
    /// </summary>
    public void RemoveSuitByName(string name, int gender) => suitsDatas.RemoveAll(suit => Matches(suit, name, gender));

    /// <summary>
    /// Puts <paramref name="data"/> in the place of the first outfit matching this name and gender (see
    /// <see cref="Matches"/>), or appends it when none matches.
    /// </summary>
    public void ReplaceSuitByName(string name, int gender, AvatarSuitData data)
    {
        var at = suitsDatas.FindIndex(suit => Matches(suit, name, gender));
        if (at < 0)
            suitsDatas.Add(data);
        else
            suitsDatas[at] = data;
    }

    /// <summary>
    /// A saved outfit is one player's choice for one gender, so it matches its exact name (case-sensitive) and its
    /// gender; the worn outfit is found by its name whatever its gender, as a list wears only one.
    /// </summary>
    private static bool Matches(AvatarSuitData suit, string name, int gender) =>
        suit.name == name && (name == AvatarUtil.s_CurDressName || suit.gender == gender);

    public void AfterSerilize()
    {
        foreach (var suit in suitsDatas)
            suit.AfterSerilize();
    }
}
