namespace Client.Avatar.Editor;

/// <summary>The hub layout: the hub panels, and a gender switch of its own that tells the open panels.</summary>
public sealed class AvatarMainUIPlayerHub : AvatarMainUIBase
{
    /// <summary>The search field of the template; the search panel reads it.</summary>
    public InputField? m_searchInput;

    /// <summary>Switches the model to <paramref name="gender"/> (an <see cref="EGenderType"/> value) in its default outfit; the gender shown already does nothing.</summary>
    public void GenderChanged(int gender)
    {
        if (m_avatarVarians is null || (EGenderType)gender == m_avatarVarians.GetCurGender())
            return;
        m_avatarVarians.SetGender((EGenderType)gender);
        ChangeGender();
        UpdateContents();
    }

    public void UpdateContents()
    {
        OpenPanelOf<AvatarBasicContent>(EPopUpType.Base)?.GenderChanged();
        OpenPanelOf<AvatarClothesContent>(EPopUpType.Clothes)?.GenderChanged();
        if (OpenPanelOf<AvatarOrnamentsContent>(EPopUpType.Ornaments) is { } ornaments)
        {
            ornaments.InitContents();
            ornaments.SetSelectedItem();
        }
        OpenPanelOf<AvatarSuitsPopMobile>(EPopUpType.Suits)?.GenderChange();
    }
}
