using System.Numerics;
using Tessarel;

namespace Client.Avatar;

/// <summary>Putting meshes and materials on the model's parts, and finishing the parts that waited for bundles.</summary>
public sealed partial class AvatarVariationsNew
{
    private static readonly int s_mainTextureId = Shader.PropertyToID(MainTextureProperty);
    private static readonly int s_normalTextureId = Shader.PropertyToID(NormalTextureProperty);
    private static readonly int s_colorId = Shader.PropertyToID(ColorProperty);
    private static readonly int s_expressionId = Shader.PropertyToID(ExpressionProperty);
    private static readonly int s_faceOffsetId = Shader.PropertyToID(FaceOffsetProperty);

    /// <summary>Only the exact lower-case word empties a part, as an empty text does.</summary>
    private const string NoModel = "none";

    /// <summary>The parts that follow the pose: the bare hands and what the hands item puts on them.</summary>
    private static readonly EAvatarPart[] s_handParts = [EAvatarPart.LeftHand, EAvatarPart.RightHand, EAvatarPart.LeftHandClothes,
        EAvatarPart.RightHandClothes, EAvatarPart.LeftUpperArmGlove, EAvatarPart.RightUpperArmGlove];

    private static bool IsHandBone(EAvatarPart part) => Array.IndexOf(s_handParts, part) >= 0;

    private static bool IsLeftHandBone(EAvatarPart part) =>
        part is EAvatarPart.LeftHand or EAvatarPart.LeftHandClothes or EAvatarPart.LeftUpperArmGlove;

    /// <summary>
    /// Puts the model's mesh on the part, or empties the part. A request drops an older one of the part still waiting
    /// for its bundles, so the part ends with what was asked last. While an outfit is dressed the part is only noted,
    /// and placed once when the outfit is on.
    /// </summary>
    private void UpdateBoneMesh(string modelName, EAvatarPart kPart, bool isSkin)
    {
        DropGestureHands(kPart);
        if (modelName == NoModel)
            modelName = "";
        if (modelName.Length > 0 && !AvatarUtil.checkAssetbundles(modelName))
        {
            m_waitingForAssetbundleList[kPart] = new AvatarMeshInfo(modelName, kPart, isSkin);
            return;
        }
        m_waitingForAssetbundleList.Remove(kPart);
        if (m_dressingDepth > 0)
            m_notedParts.Note(kPart, modelName, isSkin);
        else
            PlacePart(kPart, modelName, isSkin);
    }

    /// <summary>
    /// Places the part: a part that shows the model already, with the mesh and copy it was given, keeps them and
    /// only has its layer and the skin under it set again; any other gets the model's mesh and its copy filled anew.
    /// </summary>
    private void PlacePart(EAvatarPart kPart, string modelName, bool isSkin)
    {
        var bone = BoneRow(kPart);
        if (modelName.Length == 0)
        {
            EmptyPart(bone);
            m_placedParts.Remove(kPart);
            return;
        }
        var setting = m_fbxSettingDataTable is { } table && table.ExistKey(modelName) ? table.GetEntry(modelName) : null;
        if (bone is null)
            return;
        var parentBone = NamedObject(bone.ParentBoneName);
        var existing = NamedObject(bone.BoneName);
        var placed = existing is not null && m_placedParts.TryGetValue(kPart, out var shown) && shown.Shows(modelName, isSkin, PoseOf(kPart), existing);
        Mesh? mesh = null;
        Material? material = null;
        if (!placed)
        {
            (mesh, material) = MeshAndMaterial(modelName, kPart, setting);
            if (mesh is null)
                return;
        }
        SwitchRenderer(parentBone, on: true);
        if ((existing ?? PartObject(bone, parentBone)) is not { } part)
            return;
        part.SetLayerRecursively(isAvatarSettingObj ? AvatarUtil.s_avatarSettingObjLayer : part.transform.parent?.sceneObject.layer ?? part.layer);
        if (!placed)
        {
            var filter = part.GetComponent<MeshFilter>() ?? part.AddComponent<MeshFilter>();
            var renderer = part.GetComponent<MeshRenderer>() ?? part.AddComponent<MeshRenderer>();
            // A copy of the part's own, which shares the item's arrays until either changes.
            var meshCopy = new Mesh(mesh!);
            filter.sharedMesh = meshCopy;
            var copy = DressMaterial(renderer, kPart, isSkin, setting, material!);
            m_placedParts[kPart] = new PlacedPart(modelName, isSkin, PoseOf(kPart), meshCopy, copy);
        }
        if (setting is not null && kPart != EAvatarPart.Head)
            SwitchRenderer(parentBone, setting.IsShowSkin);
    }

    /// <summary>What a part was last given: the model, whether as skin, the pose a hand part's mesh was chosen for, and the mesh and copy put on it.</summary>
    private readonly record struct PlacedPart(string model, bool isSkin, string pose, Mesh mesh, Material material)
    {
        /// <summary>True while the part shows that model with that mesh and copy: nothing else has been put on it since.</summary>
        public bool Shows(string model, bool isSkin, string pose, SceneObject part) =>
            this.model == model && this.isSkin == isSkin && this.pose == pose
            && ReferenceEquals(part.GetComponent<MeshFilter>()?.sharedMesh, mesh)
            && ReferenceEquals(part.GetComponent<MeshRenderer>()?.sharedMaterial, material);
    }

    /// <summary>The pose a hand part's mesh was chosen for; the other parts follow no pose.</summary>
    private string PoseOf(EAvatarPart part) => IsHandBone(part) ? m_curPose : "";

    private void EmptyPart(AvatarBonesDataEntry? bone)
    {
        if (bone is null || NamedObject(bone.BoneName) is not { } part)
            return;
        if (part.GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = null;
        SwitchRenderer(NamedObject(bone.ParentBoneName), on: true);
    }

    /// <summary>Places every part noted while the outfit was dressed, each with the last model asked for it, in the order of those requests.</summary>
    private void PlaceNotedParts()
    {
        for (var i = 0; i < m_notedParts.count; i++)
        {
            var (part, model, isSkin) = m_notedParts[i];
            PlacePart(part, model, isSkin);
        }
        m_notedParts.Clear();
    }

    /// <summary>The part's mesh and material: loaded (hand parts always, they follow the pose) or from the caches.</summary>
    private (Mesh? mesh, Material material) MeshAndMaterial(string modelName, EAvatarPart kPart, AvatarFbxSettingDataEntry? setting)
    {
        if (!IsHandBone(kPart) && m_partMeshModelDic.TryGetValue(modelName, out var cached) && cached is not null)
            return (cached, m_partMatModelDic[modelName]);
        Mesh? mesh;
        Material? material = null;
        if (setting is not null)
        {
            mesh = LoadMesh(setting, kPart);
            if (setting.Material.Length > 0)
                material = AvatarUtil.LoadMaterial(setting);
        }
        else
        {
            mesh = AvatarUtil.LoadMesh(modelName);
        }
        var partMaterial = material ?? SkinMaterial();
        m_partMeshModelDic[modelName] = mesh;
        m_partMatModelDic[modelName] = partMaterial;
        return (mesh, partMaterial);
    }

    /// <summary>A hand part under a pose takes the pose's gesture mesh when there is one, else the row's own mesh.</summary>
    private Mesh? LoadMesh(AvatarFbxSettingDataEntry settingData, EAvatarPart part)
    {
        if (IsHandBone(part) && m_curPose.Length > 0 && m_handAnimationDataTable?.GetEntry(m_curPose) is { } pose)
        {
            var file = settingData.ResPath[(settingData.ResPath.LastIndexOf('/') + 1)..];
            var folder = IsLeftHandBone(part) ? pose.HandLFolder : pose.HandRFolder;
            if (AvatarUtil.LoadMesh("Gesture/" + folder + "/" + file) is { } gesture)
                return gesture;
        }
        return AvatarUtil.LoadMesh(settingData.ResPath);
    }

    /// <summary>The part's object, made under its parent bone when the model lacks it.</summary>
    private SceneObject? PartObject(AvatarBonesDataEntry bone, SceneObject? parentBone)
    {
        if (NamedObject(bone.BoneName) is { } existing)
            return existing;
        if (bone.ParentBoneName.Length == 0 || parentBone is null)
            return null;
        var made = new SceneObject(bone.BoneName);
        made.transform.SetParent(parentBone.transform, worldPositionStays: false);
        made.transform.localScale = new Vector3(1.01f, 1.01f, 1.01f);
        made.transform.localPosition = Vector3.Zero;
        made.transform.localRotation = Quaternion.Identity;
        m_boneName2ObjDic[bone.BoneName] = made;
        return made;
    }

    /// <summary>The part's copy filled from its item's material, with the item's textures, the skin colour and the head's face.</summary>
    private Material DressMaterial(MeshRenderer renderer, EAvatarPart kPart, bool isSkin, AvatarFbxSettingDataEntry? setting, Material material)
    {
        var isHead = kPart == EAvatarPart.Head;
        var source = isHead ? m_headDecalMat ?? SkinMaterial() : setting is null ? SkinMaterial() : material;
        var mainTexture = setting is null ? material.GetTexture(s_mainTextureId) : AvatarUtil.LoadTex(setting.MainTex);
        var copy = AvatarSession.Current.PartCopies.Dress(renderer, source);
        SetMainTexture(copy, mainTexture);
        if (setting is not null && !isHead)
            copy.SetTexture(s_normalTextureId, AvatarUtil.LoadTex(setting.NormalTex));
        if (isSkin || isHead)
            ColourSkin(kPart, m_curDressSuitData.skinColor);
        if (setting is not null && isHead && SlotId(ESuitItemType.Face) is { Length: > 0 } face)
            UpdateFace(m_faceDataTable?.GetEntry(face));
        return copy;
    }

    /// <summary>The avatar's own name of the main texture, and the engine's, which its lit shader samples.</summary>
    private static void SetMainTexture(Material material, Texture? texture)
    {
        material.SetTexture(s_mainTextureId, texture);
        material.mainTexture = texture;
    }

    private Material SkinMaterial() => m_skinMat ?? throw new InvalidOperationException($"The avatar's skin material \"{SkinMaterialPath}\" is not built in.");

    /// <summary>Finishes every waiting part (newest first) and the waiting face whose bundles are now loaded; gestures are dressed anew.</summary>
    private void AssetBundleLoadListener(string assetbundleName)
    {
        if (isDestroyed)
            return;
        // A gesture dressed before the bundle came may show the row's own mesh in place of the gesture's.
        _gestureHands.Drop();
        foreach (var entry in m_waitingForAssetbundleList.Values.Reverse().ToArray())
        {
            if (!AvatarUtil.checkAssetbundles(entry.modelName))
                continue;
            m_waitingForAssetbundleList.Remove(entry.avatarPart);
            UpdateBoneMesh(entry.modelName, entry.avatarPart, entry.isSkin);
            if (entry.avatarPart == EAvatarPart.HeadOrnament)
                UpdateHairMesh(SlotId(ESuitItemType.Hair));
        }
        if (m_avatarFaceDataInLoading is { } face && AvatarUtil.checkAssetbundleSprite(face.ResourcePath))
            UpdateFace(face);
    }

    /// <summary>A hand part dressed other than by a pose change makes the parts kept for other gestures stale.</summary>
    private void DropGestureHands(EAvatarPart part)
    {
        if (!_isPosingHands && IsHandBone(part))
            _gestureHands.Drop();
    }

    private bool IsHandPartWaiting() => Array.Exists(s_handParts, m_waitingForAssetbundleList.ContainsKey);

    private GestureHands.Slot[] HandSlots() => Array.ConvertAll(s_handParts, part =>
    {
        var bone = BoneRow(part);
        var placed = NamedObject(bone?.BoneName);
        return new GestureHands.Slot(placed?.GetComponent<MeshFilter>(), placed?.GetComponent<MeshRenderer>(),
            NamedObject(bone?.ParentBoneName)?.GetComponent<Renderer>());
    });

    private AvatarBonesDataEntry? BoneRow(EAvatarPart part) => m_boneDataEntryDic.GetValueOrDefault(part.ToString());

    private SceneObject? BoneObject(EAvatarPart part) => BoneRow(part) is { } row ? NamedObject(row.BoneName) : null;

    private SceneObject? NamedObject(string? name) =>
        !string.IsNullOrEmpty(name) && m_boneName2ObjDic.TryGetValue(name, out var found) && Objects.IsAlive(found) ? found : null;

    private static void SwitchRenderer(SceneObject? target, bool on)
    {
        if (target?.GetComponent<Renderer>() is { } renderer)
            renderer.enabled = on;
    }

    /// <summary>The caches hold the loaded originals, which the bundles own; only the placed copies are the model's.</summary>
    private void ReleaseCaches()
    {
        m_partMeshModelDic.Clear();
        m_partMatModelDic.Clear();
    }

    /// <summary>Every material copy placed on the model's parts, or kept for its other gestures, goes with the model.</summary>
    private void ReleasePartCopies()
    {
        _gestureHands.Drop();
        foreach (var part in m_boneName2ObjDic.Values)
        {
            if (part.GetComponent<MeshRenderer>() is { } renderer)
                AvatarSession.Current.PartCopies.ReplaceMaterial(renderer, null);
        }
        m_placedParts.Clear();
    }
}
