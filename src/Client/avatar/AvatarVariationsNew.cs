using Engine;
using System.Numerics;
using Client.Content;

namespace Client.Avatar;

/// <summary>A part mesh waiting for the asset bundles its model needs.</summary>
public sealed record AvatarMeshInfo(string modelName, EAvatarPart avatarPart, bool isSkin);

/// <summary>
/// The scene component that dresses one avatar model: rigid part meshes on the model's named bone objects, the skin
/// colour on the skin parts, the face on the head, bone sizes on the two scale roots. The worn outfit is kept up to
/// date with every change so it can be read back and saved at any time.
/// </summary>
public sealed partial class AvatarVariationsNew : Behaviour
{
    public const string ModelPath = "Avatar/Models/Avatar";
    public const string SkinMaterialPath = "Avatar/Material/M_Avatar_Skin";
    public const string FaceDecalMaterialPath = "Avatar/Material/M_Avatar_FaceDecal";

    // The material properties the dressing sets: a part's textures and skin colour, the head's face and its offset.
    public const string MainTextureProperty = "_MainTexture";
    public const string NormalTextureProperty = "_NormalTexture";
    public const string ColorProperty = "_Color";
    public const string ExpressionProperty = "_Expression";
    public const string FaceOffsetProperty = "_FaceSpriteOffet";

    private EGenderType m_curGender = EGenderType.Male;

    /// <summary>The uniform scale the preview windows give the model object.</summary>
    public int originScale = 1;

    /// <summary>The body scale root: its local scale carries width and height.</summary>
    public Transform? scaleRoot;

    /// <summary>The head scale root: its local scale carries the head size and cancels the body's.</summary>
    public Transform? headScaleRoot;

    /// <summary>True on the editor's and first-login window's previews: part objects go to the avatar-setting layer.</summary>
    public bool isAvatarSettingObj;

    private Dictionary<string, Mesh?> m_partMeshModelDic = new(StringComparer.Ordinal);
    private Dictionary<string, Material> m_partMatModelDic = new(StringComparer.Ordinal);
    private Dictionary<string, SceneObject> m_boneName2ObjDic = new(StringComparer.Ordinal);
    private AvatarSuitData m_curDressSuitData = new();
    private AvatarSuitData m_defaultMale = new();
    private AvatarSuitData m_defaultFemale = new();
    private Material? m_skinMat;
    private Material? m_headDecalMat;
    private IReadOnlyDictionary<string, AvatarBonesDataEntry> m_boneDataEntryDic = new Dictionary<string, AvatarBonesDataEntry>();
    private IReadOnlyDictionary<string, AvatarBoneSkinDataEntry> m_boneSkinEntryDic = new Dictionary<string, AvatarBoneSkinDataEntry>();
    private AvatarShoesDataTable? m_shoesDataTable;
    private AvatarHandsDataTable? m_handsDataTable;
    private AvatarClothesDataTable? m_clothesDataTable;
    private AvatarHairDataTable? m_hairDataTable;
    private AvatarHeadDataTable? m_headDataTable;
    private AvatarFaceDataTable? m_faceDataTable;
    private AvatarOrnamentDataTable? m_ornamentDataTable;
    private AvatarTrousersDataTable? m_trousersDataTable;
    private AvatarSkinColorDataTable? m_skinColorDataTable;
    private AvatarFbxSettingDataTable? m_fbxSettingDataTable;
    private HandAnimationDataTable? m_handAnimationDataTable;
    private AvatarRandomSuitsDataTable? m_randomSuitDataTable;
    private AvatarFaceDataEntry? m_avatarFaceDataInLoading;
    private Dictionary<EAvatarPart, AvatarMeshInfo> m_waitingForAssetbundleList = [];
    private Dictionary<EAvatarPart, PlacedPart> m_placedParts = [];
    private NotedParts m_notedParts = new();

    /// <summary>Above zero while an outfit is dressed: its parts are noted and placed when it is on.</summary>
    private int m_dressingDepth;

    /// <summary>The outfit last dressed whole, which the model shows while <see cref="m_showsDressedOutfit"/> holds.</summary>
    private AvatarSuitData m_dressedOutfit = new();

    /// <summary>False until an outfit is dressed, and again once anything else changes an item, a size, the gender or a colour.</summary>
    private bool m_showsDressedOutfit;
    private bool m_isInited;
    private string m_curPose = "";
    private GestureHands _gestureHands = new();

    /// <summary>True while a pose change dresses the hands, which keeps the gestures' parts rather than dropping them.</summary>
    private bool _isPosingHands;

    public bool IsInited => m_isInited;

    /// <summary>Prepares the model once: tables, materials, the bone index, the base skin and the bundle listener.</summary>
    public void Init()
    {
        m_isInited = true;
        m_showsDressedOutfit = false;
        m_curDressSuitData = new AvatarSuitData();
        m_defaultMale = AvatarUtil.GetAvatarDefaultMaleSuit();
        m_defaultFemale = AvatarUtil.GetAvatarDefaultFemaleSuit();
        m_waitingForAssetbundleList = [];
        m_skinMat = BuiltinResources.Load<Material>(SkinMaterialPath);
        m_headDecalMat = BuiltinResources.Load<Material>(FaceDecalMaterialPath);
        m_boneDataEntryDic = AvatarBonesDataTable.Create().GetAllEntry();
        m_boneSkinEntryDic = AvatarBoneSkinDataTable.Create().GetAllEntry();
        m_shoesDataTable = AvatarShoesDataTable.Create();
        m_handsDataTable = AvatarHandsDataTable.Create();
        m_clothesDataTable = AvatarClothesDataTable.Create();
        m_ornamentDataTable = AvatarOrnamentDataTable.Create();
        m_hairDataTable = AvatarHairDataTable.Create();
        m_trousersDataTable = AvatarTrousersDataTable.Create();
        m_headDataTable = AvatarHeadDataTable.Create();
        m_faceDataTable = AvatarFaceDataTable.Create();
        m_skinColorDataTable = AvatarSkinColorDataTable.Create();
        m_fbxSettingDataTable = AvatarFbxSettingDataTable.Create();
        m_handAnimationDataTable = HandAnimationDataTable.Create();
        m_randomSuitDataTable = AvatarRandomSuitsDataTable.Create();
        ReleaseCaches();
        InitBonesDic();
        ResetBoneSkin();
        AssetbundleResMgr.LoadFinishEvent.AddListener(AssetBundleLoadListener);
    }

    /// <summary>
    /// Wears the outfit in <paramref name="jsonData"/>; empty text wears the default male outfit. Outfit texts come from
    /// the platform: one that cannot be read is logged and the model keeps what it wears.
    /// </summary>
    public void ResetModelByJson(string? jsonData)
    {
        if (!TryReadSuit(jsonData, out var read))
            return;
        var suit = read ?? AvatarUtil.GetAvatarDefaultMaleSuit();
        suit.AfterSerilize();
        ResetModelBySuit(suit);
    }

    public EGenderType GetCurGender() => m_curGender;

    /// <summary>The model's own outfit record, not a copy: a caller that changes it changes the model's.</summary>
    public AvatarSuitData GetCurrentDress()
    {
        m_curDressSuitData.BeforeSerilize();
        return m_curDressSuitData;
    }

    public string GetCurSuitDressItemID(ESuitItemType type) => SlotId(type);

    /// <summary>The ID worn in the named slot, else what a fresh default male outfit holds there.</summary>
    public string GetCurOrnamentItemIDByType(string type)
    {
        var slot = Enum.TryParse<ESuitItemType>(type, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed) ? parsed : (ESuitItemType?)null;
        if (slot is { } worn && SlotId(worn) is { Length: > 0 } id)
            return id;
        return AvatarUtil.GetAvatarDefaultMaleSuit().curDressList[(int)(slot ?? ESuitItemType.Face)];
    }

    /// <summary>The head object's local scale for the head, the body root's for the pelvis, one for any other part.</summary>
    public Vector3 GetBoneSize(EAvatarPart kPart) => kPart switch
    {
        EAvatarPart.Head when BoneObject(EAvatarPart.Head) is { } head => head.transform.localScale,
        EAvatarPart.Pelvis when scaleRoot is not null => scaleRoot.localScale,
        _ => Vector3.One,
    };

    protected override void OnDestroy()
    {
        AssetbundleResMgr.LoadFinishEvent.RemoveListener(AssetBundleLoadListener);
        ReleasePartCopies();
        ReleaseCaches();
    }

    /// <summary>A copy made from a template starts unprepared, with indexes and caches of its own.</summary>
    protected override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        m_partMeshModelDic = new(StringComparer.Ordinal);
        m_partMatModelDic = new(StringComparer.Ordinal);
        m_boneName2ObjDic = new(StringComparer.Ordinal);
        m_waitingForAssetbundleList = [];
        m_placedParts = [];
        m_notedParts = new();
        m_dressingDepth = 0;
        m_dressedOutfit = new();
        m_showsDressedOutfit = false;
        m_avatarFaceDataInLoading = null;
        m_isInited = false;
        m_curPose = "";
        _gestureHands = new();
    }

    /// <summary>False, with the error logged, for text that is not an outfit; true with none for empty text.</summary>
    private static bool TryReadSuit(string? jsonData, out AvatarSuitData? suit)
    {
        suit = null;
        if (string.IsNullOrEmpty(jsonData))
            return true;
        try
        {
            suit = AvatarSuitData.FromJson(jsonData);
            return true;
        }
        catch (Exception error) when (error is FormatException or System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Error("The avatar's outfit could not be read, so the avatar keeps what it wears: " + error.Message);
            return false;
        }
    }

    private string SlotId(ESuitItemType slot) =>
        (int)slot < m_curDressSuitData.curDressList.Count ? m_curDressSuitData.curDressList[(int)slot] : "";

    private void SetSlot(ESuitItemType slot, string id)
    {
        m_curDressSuitData.curDressList[(int)slot] = id;
        m_showsDressedOutfit = false;
    }

    /// <summary>Every active descendant of the model (not the model itself), by object name.</summary>
    private void InitBonesDic()
    {
        m_boneName2ObjDic.Clear();
        IndexChildren(transform);
    }

    private void IndexChildren(Transform parent)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.sceneObject.activeSelf)
                continue;
            m_boneName2ObjDic.TryAdd(child.sceneObject.name, child.sceneObject);
            IndexChildren(child);
        }
    }
}
