using Client.Content.Tables;

namespace Client.Avatar;

/// <summary>The nine item tables the engine's key lists are made from, read in one go.</summary>
internal sealed record AvatarItemTables(
    AvatarShoesDataTable Shoes,
    AvatarHandsDataTable Hands,
    AvatarClothesDataTable Clothes,
    AvatarHairDataTable Hair,
    AvatarHeadDataTable Head,
    AvatarFaceDataTable Face,
    AvatarOrnamentDataTable Ornaments,
    AvatarTrousersDataTable Trousers,
    AvatarSkinColorDataTable SkinColors)
{
    /// <summary>Reads all nine, in this order; a table that cannot be read fails the whole read.</summary>
    public static AvatarItemTables Read() => new(
        AvatarShoesDataTable.Create(),
        AvatarHandsDataTable.Create(),
        AvatarClothesDataTable.Create(),
        AvatarHairDataTable.Create(),
        AvatarHeadDataTable.Create(),
        AvatarFaceDataTable.Create(),
        AvatarOrnamentDataTable.Create(),
        AvatarTrousersDataTable.Create(),
        AvatarSkinColorDataTable.Create());
}
