/*
 * Shows that the two layouts filter rows differently: mobile leaves out what the player may not
 * wear now, while the hub filters by gender alone. The constructor fills a small face table and
 * sets the player's owned items, and the single test then opens both layouts on one model and
 * compares their face lists.
 */
using Client.Avatar;
using Client.Avatar.Editor;

namespace Client.Tests.Avatar.Editor;

/// <summary>
/// Which rows the two layouts offer by status and ownership, over small tables: the shipped ones offer every row
/// always (status 1), so they cannot show the difference.
/// </summary>
public sealed class PanelVisibilityTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, which writes its rows into these tables.
    /// </summary>
    private readonly AvatarModel _model = new();

    /// <summary>
    /// The third column is the gender (1 male, 2 female, 0 both) and the last is the status. Each
    /// row after the first has one reason to be kept or dropped, so a wrong list points to the rule
    /// that failed.
    /// </summary>
    public PanelVisibilityTests()
    {
        // Status 1: always; status 2: while owned with a time limit ahead; any other status: never.
        _model.tables.Rows("AvatarFace",
            "DefaultMale,,1,Textures/Face_Smile,,\"0,0,0\",1", "Rented,,0,Textures/Face_Wink,,\"0,0,0\",2",
            "Lapsed,,0,Textures/Face_Wink,,\"0,0,0\",2", "NotOwned,,0,Textures/Face_Wink,,\"0,0,0\",2",
            "Hidden,,0,Textures/Face_Wink,,\"0,0,0\",0", "Female,,2,Textures/Face_Wink,,\"0,0,0\",1");
        // One limit lies an hour ahead and the other ten seconds back, far enough from now that a
        // slow run cannot change the outcome. NotOwned is left out of the box on purpose.
        var now = AvatarUtil.UnixTimeNow();
        AvatarUtil.EditorAvatarBox = new UserAvatarBox
        {
            AvailableList =
            [
                new UserAvatarItem { ID = "Rented", Type = (int)ESuitItemType.Face, TimeLimitUnix = now + 3600 },
                new UserAvatarItem { ID = "Lapsed", Type = (int)ESuitItemType.Face, TimeLimitUnix = now - 10 },
            ],
        };
    }

    public void Dispose()
    {
        // The box is static and would otherwise outlive this test and change what later tests see
        // as owned.
        AvatarUtil.EditorAvatarBox = null;
        _model.Dispose();
    }

    [Fact]
    public void The_mobile_layout_offers_what_the_player_may_wear_and_the_hub_every_row_of_the_gender()
    {
        var avatar = _model.Make();
        avatar.ResetModelBySuit(AvatarUtil.GetAvatarDefaultMaleSuit());

        var mobile = Engine.Scenes.Objects.Instantiate(AvatarPanelTemplates.Basic(mobile: true)).GetComponent<AvatarBasicPop>()!;
        mobile.InitData(avatar, new SceneObject("Window").AddComponent<AvatarMainUIMobile>());
        // The mobile layout fills a tab when it is chosen, so the face tab has to be picked first;
        // the hub needs no such step.
        mobile.transform.Find("TagsScrollview/Viewport/Content/Face")!.sceneObject.GetComponent<Toggle>()!.isOn = true;
        var hub = Engine.Scenes.Objects.Instantiate(AvatarPanelTemplates.Basic(mobile: false)).GetComponent<AvatarBasicContent>()!;
        hub.InitData(avatar, new SceneObject("Window").AddComponent<AvatarMainUIPlayerHub>());

        // Rented passes with time left. Lapsed is past its limit, NotOwned is not in the box,
        // Hidden has status 0 and Female has the wrong gender.
        Assert.Equal(["DefaultMale", "Rented"], mobile.m_contentObjects[(int)AvatarBasicPop.EContentType.Face].Select(t => t.name));
        // Only Female is missing here, since neither status nor ownership counts on the hub.
        Assert.Equal(["DefaultMale", "Rented", "Lapsed", "NotOwned", "Hidden"], hub.m_contentObjects[(int)AvatarBasicContent.EContentType.Face].Select(t => t.name));
    }
}
