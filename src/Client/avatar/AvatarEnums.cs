namespace Client.Avatar;

/// <summary>The slots of an outfit's item list; the member names are data too (ornament rows, legacy keys, the engine's key list).</summary>
public enum ESuitItemType
{
    Face = 0,
    Hair = 1,
    Head = 2,
    Clothes = 3,
    Trousers = 4,
    Shoes = 5,
    Hands = 6,
    SkinColor = 7,
    HeadAccessory = 8,
    NeckAccessory = 9,
    ShouldersAccessory = 10,
    BodyAccessory = 11,
    HandsAccessory = 12,
    WaistAccessory = 13,
    LegsAccessory = 14,
    SpecialAccessory = 15,
    FaceAccessory = 16,
    WristAccessory = 17,
    UpperArmGuardAccessory = 18,
    ShoulderArmorAccessory = 19,
    ChestArmorAccessory = 20,
    EnumCount = 21,
}

/// <summary>An item row's gender (<see cref="All"/> fits both); worn and saved outfits carry Male or Female.</summary>
public enum EGenderType
{
    All = 0,
    Male = 1,
    Female = 2,
}

/// <summary>The index into an outfit's body proportions.</summary>
public enum EAvatarBoneSizeType
{
    headSize = 0,
    width = 1,
    height = 2,
}

/// <summary>The body parts of the avatar model; the bone tables are keyed by these names.</summary>
public enum EAvatarPart
{
    Head, Hair, HeadClothes, HeadOrnament, FaceOrnament, Neck, NeckClothes, NeckOrnament, LeftHand, RightHand,
    LeftUpperArm, RightUpperArm, LeftForeArm, RightForeArm, LeftWeapon, RightWeapon, LeftHandOrnament, RightHandOrnament, LeftThigh, RightThigh,
    LeftThighOrnament, RightThighOrnament, LeftCalf, RightCalf, LeftCalfOrnament, RightCalfOrnament, LeftFoot, RightFoot, Pelvis,
    Spine, WaistClothes, WaistOrnament, BodyFront, BodyBack, Shoulders, LeftWristOrnament, RightWristOrnament, LeftHandClothes, RightHandClothes, LeftUpperArmGlove,
    RightUpperArmGlove, LeftUpperArmClothes, RightUpperArmClothes, LeftForeArmClothes, RightForeArmClothes, LeftThighClothes, RightThighClothes, LeftCalfClothes, RightCalfClothes, LeftFootShoe,
    RightFootShoe, LeftCalfShoe, RightCalfShoe, SpineClothes, PelvisClothes, LeftUpperArmGuard, RightUpperArmGuard, LeftShoulderArmor, RightShoulderArmor, ChestArmor,
    kUnknown,
}

/// <summary>The kinds of avatar resource, which pick the bundle a path lives in.</summary>
public enum EAvatarLoadResType
{
    texture = 0,
    sprite = 1,
    mesh = 2,
    material = 3,
}

/// <summary>Slot names as texts: the data spells them exactly as the members are named.</summary>
public static class SuitItemTypeNames
{
    private static readonly string[] s_names = Enum.GetNames<ESuitItemType>();

    /// <summary>
    /// The slot of a member name, compared whole (never as a number or a list of names, which an enum parse would
    /// accept); <see cref="ESuitItemType.EnumCount"/> is a member too.
    /// </summary>
    public static bool TryParse(string? name, bool ignoreCase, out ESuitItemType slot)
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var at = name is null ? -1 : Array.FindIndex(s_names, member => string.Equals(member, name, comparison));
        // The names come sorted by value, and the values run from 0 without a gap.
        slot = (ESuitItemType)Math.Max(at, 0);
        return at >= 0;
    }

    /// <summary>The member name of a slot, without a new text per call.</summary>
    public static string NameOf(ESuitItemType slot) => s_names[(int)slot];
}
