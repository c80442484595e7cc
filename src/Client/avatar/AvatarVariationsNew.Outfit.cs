/*
 * Turns outfits and single items into meshes, skin colours and scales on the avatar, and records
 * the result in m_curDressSuitData. An item setter takes a table row, hands its model paths to
 * UpdateBoneMesh part by part, then stores the row's ID with SetSlot; a null row changes nothing.
 * ResetModelBySuit drives these setters for a whole outfit: it undresses, sets gender and
 * proportions, then puts on basic items and accessories. SetGender can call back into it, so
 * m_dressingDepth leaves the placing of noted parts to the outermost call. m_showsDressedOutfit
 * says whether the last complete outfit still stands unchanged, which lets a repeated request end
 * at once.
 */
using Engine;
using System.Numerics;

namespace Client.Avatar;

/// <summary>Whole outfits, the item setters, skin, face, hair, bone sizes, the pose and the random outfit.</summary>
public sealed partial class AvatarVariationsNew
{
    /// <summary>
    /// Takes everything off for the outfit's gender, then puts on the outfit's items slot by slot. The parts are placed
    /// once the outfit is on, each with what it ends with, so a part that shows that already is not rebuilt; an outfit
    /// the model wears already changes nothing at all.
    /// </summary>
    public void ResetModelBySuit(AvatarSuitData suitData)
    {
        // SetGender clears m_showsDressedOutfit before its nested call, so a new gender's default
        // outfit is not skipped here.
        if (Wears(suitData))
            return;
        // Counts nested dressings: a gender change inside this one enters the method again at
        // depth 2 and must not place parts that the outer outfit is still going to replace.
        m_dressingDepth++;
        try
        {
            // Undressing first means that a basic slot the outfit leaves empty, or whose id has no
            // row, ends with the default item instead of the previous one.
            TakeOffAllSuitItem((EGenderType)suitData.gender);
            // Comes before the items, because a change of gender dresses that gender's defaults,
            // which would otherwise replace them.
            SetGender((EGenderType)suitData.gender);
            for (var i = 0; i < suitData.boneSizeList.Count; i++)
                UpdateBoneSize(suitData.boneSizeList[i], (EAvatarBoneSizeType)i);
            // Both loops index one entry per slot without a range check, so the list must hold at
            // least EnumCount entries; AfterSerilize pads a shorter one.
            var dress = suitData.curDressList;
            for (var slot = ESuitItemType.Face; slot <= ESuitItemType.SkinColor; slot++)
            {
                if (dress[(int)slot] is { Length: > 0 } id)
                    PutOn(slot, id);
            }
            for (var slot = ESuitItemType.HeadAccessory; slot < ESuitItemType.EnumCount; slot++)
            {
                // The row's OrnamentType decides the slot, not the loop index, so the accessory
                // ids may stand in any order, as they do in the default outfits.
                if (dress[(int)slot] is { Length: > 0 } id)
                    SetOrnamentByData(m_ornamentDataTable?.GetEntry(id), false);
            }
        }
        finally
        {
            // Runs after an exception too, so the depth returns to its old value and the noted
            // parts are placed; RememberDressed is then skipped, and a half-dressed outfit is not
            // recorded as worn.
            if (--m_dressingDepth == 0)
                PlaceNotedParts();
        }
        // A nested default outfit is not remembered, since the outer outfit is about to go over
        // it.
        if (m_dressingDepth == 0)
            RememberDressed(suitData);
    }

    /// <summary>
    /// True when the model shows the outfit already: nothing has changed it since the last outfit was dressed, and the
    /// outfit asked is that one or the worn record it left (the same gender, proportions and items).
    /// </summary>
    private bool Wears(AvatarSuitData suit) =>
        m_showsDressedOutfit && (Same(suit, m_dressedOutfit) || Same(suit, m_curDressSuitData));

    /// <summary>
    /// The counts are compared first because AvatarSuitData.Equals indexes the other outfit's lists
    /// by its own counts. Gender is compared here because Equals ignores it.
    /// </summary>
    private static bool Same(AvatarSuitData asked, AvatarSuitData worn) =>
        asked.gender == worn.gender && asked.boneSizeList.Count == worn.boneSizeList.Count
        && asked.curDressList.Count == worn.curDressList.Count && worn.Equals(asked);

    /// <summary>
    /// Copies the entries instead of keeping the caller's lists, so a later edit of that outfit
    /// cannot alter what counts as worn. The requested ids are kept apart from m_curDressSuitData
    /// because the two can differ, for example when an id has no row and the default stays on.
    /// </summary>
    private void RememberDressed(AvatarSuitData suit)
    {
        m_dressedOutfit.gender = suit.gender;
        m_dressedOutfit.boneSizeList.Clear();
        m_dressedOutfit.boneSizeList.AddRange(suit.boneSizeList);
        m_dressedOutfit.curDressList.Clear();
        m_dressedOutfit.curDressList.AddRange(suit.curDressList);
        // Set last, after the dressing steps that clear it.
        m_showsDressedOutfit = true;
    }

    /// <summary>A different gender re-skins the body and dresses that gender's default outfit first.</summary>
    public void SetGender(EGenderType gender)
    {
        m_curDressSuitData.gender = (int)gender;
        m_showsDressedOutfit = false;
        if (gender == m_curGender)
            return;
        // Assigned before the nested dressing: ResetBoneSkin and SetDefaultHead read it, and the
        // nested SetGender then finds no change and returns, which ends the recursion.
        m_curGender = gender;
        ResetBoneSkin();
        var defaults = gender == EGenderType.Male ? AvatarUtil.GetAvatarDefaultMaleSuit() : AvatarUtil.GetAvatarDefaultFemaleSuit();
        defaults.AfterSerilize();
        ResetModelBySuit(defaults);
    }

    /// <summary>
    /// Draws the expression on the head's material and records the face. The slot is written even
    /// when no head renderer is found, but not while the sprite's bundle is missing.
    /// </summary>
    public void UpdateFace(AvatarFaceDataEntry? data)
    {
        if (data is null)
            return;
        // The check also queues the missing bundle. Only the latest waiting row is kept, so a
        // second face asked for meanwhile replaces the first.
        if (!AvatarUtil.checkAssetbundleSprite(data.ResourcePath))
        {
            m_avatarFaceDataInLoading = data;
            return;
        }
        if (BoneObject(EAvatarPart.Head)?.GetComponent<Renderer>()?.sharedMaterial is { } head)
        {
            var expression = AvatarUtil.LoadTex(data.ResourcePath);
            head.SetTexture(s_expressionId, expression);
            head.SetVector(s_faceOffsetId, new Vector4(data.Offset.X, data.Offset.Y, 0, 0));
            AvatarFacePicture.Show(head, expression, new Vector2(data.Offset.X, data.Offset.Y));
            m_avatarFaceDataInLoading = null;
        }
        SetSlot(ESuitItemType.Face, data.ID);
    }

    /// <summary>Puts the hair on, or takes it off; the half-hair choice is the head accessory's, not the caller's.</summary>
    public void SetHairByData(AvatarHairDataEntry? data, bool isClearClothes, bool isUseHalfHair)
    {
        if (data is null)
            return;
        var id = isClearClothes ? "" : data.ID;
        // An empty id removes the hair mesh, and the empty slot recorded next keeps later
        // accessory changes from bringing it back.
        UpdateHairMesh(id);
        SetSlot(ESuitItemType.Hair, id);
    }

    public void SetHeadByEntry(AvatarHeadDataEntry? data)
    {
        if (data is null)
            return;
        UpdateBoneMesh(data.ResourcePath, EAvatarPart.Head, true);
        SetSlot(ESuitItemType.Head, data.ID);
    }

    /// <summary>
    /// Follows m_curGender, so a caller that changes gender must set that field first.
    /// </summary>
    public void SetDefaultHead() =>
        SetHeadByEntry(m_headDataTable?.GetEntry(m_curGender == EGenderType.Male ? AvatarUtil.s_DefaultMale : AvatarUtil.s_DefaultFemale));

    /// <summary>
    /// Covers all six clothes parts on each call, so a part the new row has no model for is emptied
    /// instead of keeping the old garment's mesh. Clearing still needs a non-null row, though its
    /// models are not used.
    /// </summary>
    public void SetClothesByClothesData(AvatarClothesDataEntry? data, bool isClearClothes)
    {
        if (data is null)
            return;
        PutParts(isClearClothes, (data.ForeArmL, EAvatarPart.LeftForeArmClothes), (data.ForeArmR, EAvatarPart.RightForeArmClothes),
            (data.UpperArmL, EAvatarPart.LeftUpperArmClothes), (data.UpperArmR, EAvatarPart.RightUpperArmClothes),
            (data.Body, EAvatarPart.SpineClothes), (data.Pelvis, EAvatarPart.PelvisClothes));
        SetSlot(ESuitItemType.Clothes, isClearClothes ? "" : data.ID);
    }

    public void SetTrousersByData(AvatarTrousersDataEntry? data, bool isClearClothes)
    {
        if (data is null)
            return;
        // Trousers and shoes have separate calf parts, so neither item's calf mesh replaces the
        // other's.
        PutParts(isClearClothes, (data.LegL, EAvatarPart.LeftThighClothes), (data.LegR, EAvatarPart.RightThighClothes),
            (data.CalfL, EAvatarPart.LeftCalfClothes), (data.CalfR, EAvatarPart.RightCalfClothes), (data.Waist, EAvatarPart.WaistClothes));
        SetSlot(ESuitItemType.Trousers, isClearClothes ? "" : data.ID);
    }

    public void SetShoesByData(AvatarShoesDataEntry? data, bool isClearClothes)
    {
        if (data is null)
            return;
        PutParts(isClearClothes, (data.FootL, EAvatarPart.LeftFootShoe), (data.FootR, EAvatarPart.RightFootShoe),
            (data.CalfL, EAvatarPart.LeftCalfShoe), (data.CalfR, EAvatarPart.RightCalfShoe));
        SetSlot(ESuitItemType.Shoes, isClearClothes ? "" : data.ID);
    }

    public void SetHandsByData(AvatarHandsDataEntry? data, bool isClearClothes)
    {
        if (data is null)
            return;
        // The row's forearm models go to the UpperArmGlove parts, apart from the ForeArmClothes
        // parts that SetClothesByClothesData fills.
        PutParts(isClearClothes, (data.HandL, EAvatarPart.LeftHandClothes), (data.HandR, EAvatarPart.RightHandClothes),
            (data.ForeArmL, EAvatarPart.LeftUpperArmGlove), (data.ForeArmR, EAvatarPart.RightUpperArmGlove));
        SetSlot(ESuitItemType.Hands, isClearClothes ? "" : data.ID);
    }

    /// <summary>An accessory names its slot and parts itself; the special slot is never dressed.</summary>
    public void SetOrnamentByData(AvatarOrnamentDataEntry? data, bool isClearClothes)
    {
        // Enum.TryParse also accepts numeric text, so IsDefined rejects numbers that name no
        // member. EnumCount is a defined member but no slot, hence its own test.
        if (data is null || !Enum.TryParse<ESuitItemType>(data.OrnamentType, ignoreCase: true, out var slot)
            || !Enum.IsDefined(slot) || slot == ESuitItemType.EnumCount || slot == ESuitItemType.SpecialAccessory)
            return;
        var models = data.ResourcePath ?? [];
        var bones = data.BoneType ?? [];
        // Bones and models pair by index, and a bone without a model is emptied: with two bones
        // and one model, the second bone gets "". Bone names must match in case, unlike the slot
        // name above.
        for (var i = 0; i < bones.Count; i++)
        {
            if (!Enum.TryParse<EAvatarPart>(bones[i], ignoreCase: false, out var part) || !Enum.IsDefined(part))
                continue;
            UpdateBoneMesh(isClearClothes || i >= models.Count ? "" : models[i], part, false);
        }
        SetSlot(slot, isClearClothes ? "" : data.ID);
        // The hair is chosen again after SetSlot, because IsShowHalfHair reads the head accessory
        // from its slot. While the head ornament still waits for its bundle, the hair stays as it
        // is.
        if (!m_waitingForAssetbundleList.ContainsKey(EAvatarPart.HeadOrnament))
            UpdateHairMesh(SlotId(ESuitItemType.Hair));
    }

    /// <summary>
    /// A null row still colours the skin and records the colour, but empties the skin slot;
    /// undressing uses this for plain white.
    /// </summary>
    public void UpdateAllSkinColor(Color color, AvatarSkinColorDataEntry? data)
    {
        for (var part = EAvatarPart.Head; part <= EAvatarPart.ChestArmor; part++)
            ColourSkin(part, color);
        m_curDressSuitData.skinColor = color;
        SetSlot(ESuitItemType.SkinColor, data?.ID ?? "");
    }

    public void UpdateSkinColorByPartId(EAvatarPart part, Color color)
    {
        ColourSkin(part, color);
        // The colour of a single part is stored in no slot, so without this the next request for
        // the same outfit would be taken as already worn and the colour would stay.
        m_showsDressedOutfit = false;
    }

    /// <summary>
    /// Finds the part's renderer through the BoneName of its skin row. A part without a row, object
    /// or material is passed over, which lets UpdateAllSkinColor run through a whole range of
    /// parts.
    /// </summary>
    private void ColourSkin(EAvatarPart part, Color color)
    {
        DropGestureHands(part);
        if (m_boneSkinEntryDic.GetValueOrDefault(part.ToString()) is { } row
            && NamedObject(row.BoneName)?.GetComponent<Renderer>()?.sharedMaterial is { } material)
            material.SetColor(s_colorId, color);
    }

    /// <summary>Stores one bone size and rescales the body root and, inversely, the head root.</summary>
    public void UpdateBoneSize(float scale, EAvatarBoneSizeType avatarBoneSizeType)
    {
        var sizes = m_curDressSuitData.boneSizeList;
        // A size index beyond the recorded list is ignored, as is each size while either scale
        // root is missing.
        if ((int)avatarBoneSizeType >= sizes.Count || scaleRoot is null || headScaleRoot is null)
            return;
        m_showsDressedOutfit = false;
        var body = scaleRoot.localScale;
        // Height scales y, and x and z are width times height. Height 2 with width 0.5 gives a
        // body of (1, 2, 1); a later width of 1 gives (2, 2, 2), keeping y.
        if (avatarBoneSizeType == EAvatarBoneSizeType.height)
            body = new Vector3(sizes[(int)EAvatarBoneSizeType.width] * scale, scale, sizes[(int)EAvatarBoneSizeType.width] * scale);
        else if (avatarBoneSizeType == EAvatarBoneSizeType.width)
            body = new Vector3(sizes[(int)EAvatarBoneSizeType.height] * scale, body.Y, sizes[(int)EAvatarBoneSizeType.height] * scale);
        if (avatarBoneSizeType != EAvatarBoneSizeType.headSize)
            scaleRoot.localScale = body;
        sizes[(int)avatarBoneSizeType] = scale;
        // Divides the body scale out again so that the head keeps its own size. The axes are
        // permuted: the head's x takes the body's y, its y the body's z and its z the body's x. A
        // body of (1, 2, 1) with head size 1 gives (0.5, 1, 1).
        headScaleRoot.localScale = new Vector3(1f / body.Y, 1f / body.Z, 1f / body.X) * sizes[(int)EAvatarBoneSizeType.headSize];
    }

    /// <summary>
    /// Dresses the hand parts for the pose, which they follow from now on; the same pose again, or one of the same
    /// gestures (a walk and a stand), does nothing. A gesture worn before since the hands were last dressed gets the
    /// parts it had back, so an avatar that jumps and lands by turns loads and copies nothing after the first time.
    /// </summary>
    public void ChangePose(string? pose)
    {
        pose ??= "";
        if (string.Equals(pose, m_curPose, StringComparison.Ordinal))
            return;
        var gesture = Gesture(pose);
        var sameGesture = gesture.Equals(Gesture(m_curPose));
        // Stored before the early return, so a pose asked for before initialisation is still
        // remembered. Poses without a row share the empty gesture and count as the same.
        m_curPose = pose;
        if (!m_isInited || sameGesture || _gestureHands.TryShow(gesture))
            return;
        _gestureHands.PutAway();
        _isPosingHands = true;
        try
        {
            // The bare hands come first, then the worn hands item is put on again, so both follow
            // the new pose.
            ResetHandsSkin();
            if (m_handsDataTable?.GetEntry(SlotId(ESuitItemType.Hands)) is { } hands)
                SetHandsByData(hands, false);
        }
        finally
        {
            _isPosingHands = false;
        }
        // A set with a hand part still waiting for its bundle is incomplete, so it is not kept for
        // reuse.
        if (IsHandPartWaiting())
            _gestureHands.Drop();
        else
            _gestureHands.Keep(gesture, HandSlots());
    }

    /// <summary>The hand folders the pose's row names, which pick the gesture meshes; none for a pose without a row.</summary>
    private (string?, string?) Gesture(string pose) =>
        (pose.Length > 0 ? m_handAnimationDataTable?.GetEntry(pose) : null) is { } row ? (row.HandLFolder, row.HandRFolder) : default;

    /// <summary>A random row of the random-outfit table; the gender, head, sizes and wrist slot stay.</summary>
    public void RandomSuit()
    {
        if (m_randomSuitDataTable is not { dataCount: > 0 } table)
            return;
        // Next() is never negative, so the remainder is a valid row index: 27 with 10 rows picks
        // row 7.
        var row = table.ValueArray[new Random().Next() % table.dataCount];
        ReapplyBoneSizes();
        SetHairByData(m_hairDataTable?.GetEntry(row.Hair), false, false);
        SetClothesByClothesData(m_clothesDataTable?.GetEntry(row.Clothes), false);
        SetHandsByData(m_handsDataTable?.GetEntry(row.Hands), false);
        SetShoesByData(m_shoesDataTable?.GetEntry(row.Shoes), false);
        SetTrousersByData(m_trousersDataTable?.GetEntry(row.Trousers), false);
        UpdateFace(m_faceDataTable?.GetEntry(row.Face));
        try
        {
            // An unknown skin colour or a malformed colour text ends this block before the
            // accessories, so the worn ones stay, while the clothes and face set above remain
            // changed. The error is only logged.
            var skin = m_skinColorDataTable?.GetEntry(row.SkinColor) ?? throw new KeyNotFoundException("No skin colour " + row.SkinColor);
            UpdateAllSkinColor(AvatarUtil.HexToColor(skin.ColorStr), skin);
            foreach (var id in (string[])[row.HeadAccessory, row.HandsAccessory, row.NeckAccessory, row.ShouldersAccessory, row.BodyAccessory,
                         row.WaistAccessory, row.LegsAccessory, row.SpecialAccessory, row.UpperArmGuardAccessory,
                         row.ShoulderArmorAccessory, row.ChestArmorAccessory, row.FaceAccessory])
                SetOrnamentByData(m_ornamentDataTable?.GetEntry(id), false);
        }
        catch (Exception error) when (error is KeyNotFoundException or FormatException or ArgumentException)
        {
            Log.Info(error.Message);
        }
    }

    /// <summary>0 for the full hair, else the worn head accessory's shorter hair style (1 or 2).</summary>
    private int IsShowHalfHair()
    {
        var id = SlotId(ESuitItemType.HeadAccessory);
        if (id.Length == 0 || m_ornamentDataTable is not { } table || !table.ExistKey(id))
            return 0;
        // A negative style counts as full hair; UpdateHairMesh also uses the full mesh for styles
        // above 2.
        return Math.Max(0, table.GetEntry(id)!.HairStyle);
    }

    /// <summary>
    /// An empty id removes the hair, while an id missing from the table leaves the present mesh
    /// alone.
    /// </summary>
    private void UpdateHairMesh(string hairId)
    {
        if (hairId.Length == 0)
        {
            UpdateBoneMesh("", EAvatarPart.Hair, false);
            return;
        }
        if (m_hairDataTable is not { } table || !table.ExistKey(hairId))
            return;
        var hair = table.GetEntry(hairId)!;
        var model = IsShowHalfHair() switch { 2 => hair.HairStyle2, 1 => hair.HairStyle1, _ => hair.ResourcePath };
        UpdateBoneMesh(model, EAvatarPart.Hair, false);
    }

    private void PutOn(ESuitItemType slot, string id)
    {
        switch (slot)
        {
            case ESuitItemType.Face: UpdateFace(m_faceDataTable?.GetEntry(id)); break;
            case ESuitItemType.Hair: SetHairByData(m_hairDataTable?.GetEntry(id), false, false); break;
            case ESuitItemType.Head: SetHeadByEntry(m_headDataTable?.GetEntry(id)); break;
            case ESuitItemType.Clothes: SetClothesByClothesData(m_clothesDataTable?.GetEntry(id), false); break;
            case ESuitItemType.Trousers: SetTrousersByData(m_trousersDataTable?.GetEntry(id), false); break;
            case ESuitItemType.Shoes: SetShoesByData(m_shoesDataTable?.GetEntry(id), false); break;
            case ESuitItemType.Hands: SetHandsByData(m_handsDataTable?.GetEntry(id), false); break;
            // Without a row no case applies and the white skin from undressing stays. A malformed
            // colour text throws FormatException out of ResetModelBySuit, unlike in RandomSuit,
            // which catches it.
            case ESuitItemType.SkinColor when m_skinColorDataTable?.GetEntry(id) is { } skin:
                UpdateAllSkinColor(AvatarUtil.HexToColor(skin.ColorStr), skin);
                break;
        }
    }

    private void PutParts(bool isClearClothes, params ReadOnlySpan<(string model, EAvatarPart part)> parts)
    {
        // A null model becomes "", so it empties the part as clearing does.
        foreach (var (model, part) in parts)
            UpdateBoneMesh(isClearClothes ? "" : model ?? "", part, false);
    }

    /// <summary>Takes every item off: the gender's defaults for slots 0 to 6, white skin, no accessories.</summary>
    private void TakeOffAllSuitItem(EGenderType gender)
    {
        ReapplyBoneSizes();
        var defaults = gender is EGenderType.All or EGenderType.Male ? m_defaultMale : m_defaultFemale;
        var dress = defaults.curDressList;
        SetHairByData(m_hairDataTable?.GetEntry(dress[(int)ESuitItemType.Hair]), false, false);
        SetClothesByClothesData(m_clothesDataTable?.GetEntry(dress[(int)ESuitItemType.Clothes]), false);
        SetHandsByData(m_handsDataTable?.GetEntry(dress[(int)ESuitItemType.Hands]), false);
        SetShoesByData(m_shoesDataTable?.GetEntry(dress[(int)ESuitItemType.Shoes]), false);
        SetTrousersByData(m_trousersDataTable?.GetEntry(dress[(int)ESuitItemType.Trousers]), false);
        // Uses m_curGender, not the gender argument. During a gender change that is still the old
        // one; the nested default outfit then brings the new gender's head.
        SetDefaultHead();
        UpdateFace(m_faceDataTable?.GetEntry(dress[(int)ESuitItemType.Face]));
        UpdateAllSkinColor(new Color(1, 1, 1, 1), null);
        for (var slot = ESuitItemType.HeadAccessory; slot < ESuitItemType.EnumCount; slot++)
        {
            // The worn accessory's own row names the parts to empty, so the slot's id is looked up
            // before it is cleared.
            if (SlotId(slot) is { Length: > 0 } id)
                SetOrnamentByData(m_ornamentDataTable?.GetEntry(id), true);
        }
    }

    /// <summary>
    /// The recorded sizes stay the same; running them through UpdateBoneSize recomputes the scales
    /// of both roots.
    /// </summary>
    private void ReapplyBoneSizes()
    {
        var sizes = m_curDressSuitData.boneSizeList;
        for (var i = 0; i < sizes.Count; i++)
            UpdateBoneSize(sizes[i], (EAvatarBoneSizeType)i);
    }

    /// <summary>The gender's bare-skin mesh on every skin part; a head that does not fit the gender becomes the default head.</summary>
    private void ResetBoneSkin() => DressSkin(handsOnly: false);

    private void ResetHandsSkin() => DressSkin(handsOnly: true);

    /// <summary>
    /// Goes through the skin rows, skipping keys that name no part. A gender other than Male takes
    /// the female mesh.
    /// </summary>
    private void DressSkin(bool handsOnly)
    {
        foreach (var (key, row) in m_boneSkinEntryDic)
        {
            if (!Enum.TryParse<EAvatarPart>(key, ignoreCase: true, out var part) || !Enum.IsDefined(part))
                continue;
            if (handsOnly && part is not (EAvatarPart.LeftHand or EAvatarPart.RightHand))
                continue;
            var model = m_curGender == EGenderType.Male ? row.MaleSkin : row.FemaleSkin;
            // Only a full re-skin checks the head: a recorded head that fits the gender keeps its
            // slot and gets the skin mesh, another is replaced together with its slot. With no
            // head recorded, the plain skin mesh below is used.
            if (!handsOnly && part == EAvatarPart.Head && SlotId(ESuitItemType.Head) is { Length: > 0 } headId)
            {
                if (m_headDataTable?.GetEntry(headId) is { } head && AvatarUtil.CanDressForGender(head.Gender, (int)m_curGender))
                    UpdateBoneMesh(model, part, true);
                else
                    SetDefaultHead();
                continue;
            }
            UpdateBoneMesh(model, part, true);
        }
    }
}
