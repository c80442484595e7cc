namespace Client.Avatar.Editor;

/// <summary>The five ready-made outfits of a gender that first-login creation offers, from the sign-up table.</summary>
public static class AvatarSignUpSuits
{
    public const int ChoiceCount = 5;

    /// <summary>
    /// The first five sign-up rows of <paramref name="gender"/> in table order, each a default outfit of the gender
    /// wearing the row's hair, face, clothes, trousers, shoes and skin colour. A table with fewer rows of the
    /// gender fills the remaining places with the plain default outfit, so every place has an avatar to dress.
    /// </summary>
    public static AvatarSuitData[] Of(EGenderType gender)
    {
        var suits = new AvatarSuitData[ChoiceCount];
        var made = 0;
        foreach (var row in AvatarSignUpSuitsDataTable.Create().Values)
        {
            if (made == ChoiceCount)
                break;
            if (row.Gender == (int)gender)
                suits[made++] = Dressed(DefaultOf(gender), row);
        }
        while (made < ChoiceCount)
            suits[made++] = DefaultOf(gender);
        return suits;
    }

    private static AvatarSuitData DefaultOf(EGenderType gender) =>
        gender == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();

    private static AvatarSuitData Dressed(AvatarSuitData suit, AvatarSignUpSuitsDataEntry row)
    {
        suit.curDressList[(int)ESuitItemType.Hair] = row.Hair ?? "";
        suit.curDressList[(int)ESuitItemType.Face] = row.Face ?? "";
        suit.curDressList[(int)ESuitItemType.Clothes] = row.Clothes ?? "";
        suit.curDressList[(int)ESuitItemType.Trousers] = row.Trousers ?? "";
        suit.curDressList[(int)ESuitItemType.Shoes] = row.Shoes ?? "";
        suit.curDressList[(int)ESuitItemType.SkinColor] = row.SkinColor ?? "";
        return suit;
    }
}
