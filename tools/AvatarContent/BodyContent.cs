/*
 * Fills a ContentSet with the body's table rows, meshes and pictures. Add writes the bone rows,
 * builds the bare-skin models of both genders and pairs them part by part, then adds heads, faces,
 * skin colours and hand poses. Shapes come from BodyShape and HandShape and are handed over as
 * functions, while rows refer to models and icons by the strings that Model and Icon return. The
 * part names in Parts tie the bone table to the skin table, so a part with a skin model must be
 * listed there.
 */
using SkiaSharp;
using static Client.Avatar.Content.AvatarRig;

namespace AvatarContent;

/// <summary>
/// The body: which object shows each part (the bones table), the bare-skin meshes of both genders (the bone-skin
/// table), the heads, the faces, the skin colours and the hand poses with their gesture meshes.
/// </summary>
public static class BodyContent
{
    /// <summary>Every body part, the object that shows it and the bone under whose skin it lies (empty for the bones themselves).</summary>
    public static readonly (string Part, string Bone, string Parent)[] Parts =
    [
        ("Head", Head, ""), ("Hair", "Hair", Head), ("HeadClothes", "HeadClothes", Head), ("HeadOrnament", "HeadOrnament", Head),
        ("FaceOrnament", "FaceOrnament", Head), ("Neck", Neck, ""), ("NeckClothes", "NeckClothes", Neck), ("NeckOrnament", "NeckOrnament", Neck),
        ("LeftHand", HandL, ""), ("RightHand", HandR, ""), ("LeftUpperArm", UpperArmL, ""), ("RightUpperArm", UpperArmR, ""),
        ("LeftForeArm", ForeArmL, ""), ("RightForeArm", ForeArmR, ""), ("LeftWeapon", "Weapon_L", HandL), ("RightWeapon", "Weapon_R", HandR),
        ("LeftHandOrnament", "HandOrnament_L", HandL), ("RightHandOrnament", "HandOrnament_R", HandR), ("LeftThigh", ThighL, ""), ("RightThigh", ThighR, ""),
        ("LeftThighOrnament", "ThighOrnament_L", ThighL), ("RightThighOrnament", "ThighOrnament_R", ThighR), ("LeftCalf", CalfL, ""), ("RightCalf", CalfR, ""),
        ("LeftCalfOrnament", "CalfOrnament_L", CalfL), ("RightCalfOrnament", "CalfOrnament_R", CalfR), ("LeftFoot", FootL, ""), ("RightFoot", FootR, ""),
        ("Pelvis", Pelvis, ""), ("Spine", Spine, ""), ("WaistClothes", "WaistClothes", Pelvis), ("WaistOrnament", "WaistOrnament", Pelvis),
        ("BodyFront", "BodyFront", Spine), ("BodyBack", "BodyBack", Spine), ("Shoulders", "Shoulders", Spine),
        ("LeftWristOrnament", "WristOrnament_L", ForeArmL), ("RightWristOrnament", "WristOrnament_R", ForeArmR),
        ("LeftHandClothes", "HandClothes_L", HandL), ("RightHandClothes", "HandClothes_R", HandR),
        ("LeftUpperArmGlove", "UpperArmGlove_L", ForeArmL), ("RightUpperArmGlove", "UpperArmGlove_R", ForeArmR),
        ("LeftUpperArmClothes", "UpperArmClothes_L", UpperArmL), ("RightUpperArmClothes", "UpperArmClothes_R", UpperArmR),
        ("LeftForeArmClothes", "ForeArmClothes_L", ForeArmL), ("RightForeArmClothes", "ForeArmClothes_R", ForeArmR),
        ("LeftThighClothes", "ThighClothes_L", ThighL), ("RightThighClothes", "ThighClothes_R", ThighR),
        ("LeftCalfClothes", "CalfClothes_L", CalfL), ("RightCalfClothes", "CalfClothes_R", CalfR),
        ("LeftFootShoe", "FootShoe_L", FootL), ("RightFootShoe", "FootShoe_R", FootR), ("LeftCalfShoe", "CalfShoe_L", CalfL), ("RightCalfShoe", "CalfShoe_R", CalfR),
        ("SpineClothes", "SpineClothes", Spine), ("PelvisClothes", "PelvisClothes", Pelvis),
        ("LeftUpperArmGuard", "UpperArmGuard_L", UpperArmL), ("RightUpperArmGuard", "UpperArmGuard_R", UpperArmR),
        ("LeftShoulderArmor", "ShoulderArmor_L", UpperArmL), ("RightShoulderArmor", "ShoulderArmor_R", UpperArmR), ("ChestArmor", "ChestArmor", Spine),
    ];

    /// <summary>
    /// AddSkinColours cuts the prefix off an id to get the display name, so each id has to start
    /// with Skin_: Skin_Tan shows as Tan. Colours are RRGGBB hex without a leading sign.
    /// </summary>
    public static readonly (string Id, string Colour)[] SkinTones =
    [
        ("Skin_Porcelain", "FFE3D1"), ("Skin_Light", "F2C8A8"), ("Skin_Honey", "E0AC7E"),
        ("Skin_Tan", "C98B5E"), ("Skin_Brown", "8D5A3B"), ("Skin_Deep", "5C3A25"),
    ];

    /// <summary>
    /// Order matters: AddFaces skips the first entry when it writes the Face_ rows, as Calm is
    /// already the DefaultMale face. Calm and Smile must stay, since the two default rows name
    /// their pictures.
    /// </summary>
    public static readonly string[] Expressions = ["Calm", "Smile", "Grin", "Wink", "Surprised"];

    public static void Add(ContentSet content)
    {
        foreach (var (part, bone, parent) in Parts)
            content.Row("AvatarBones", part, part, bone, parent);
        content.Picture(ContentSet.SkinTexture, () => Pictures.Swatch(new SKColor(255, 255, 255)));
        var male = SkinModels(content, BodyShape.Male);
        var female = SkinModels(content, BodyShape.Female);
        // Both dictionaries come from the same code and so have the same keys; a key missing from
        // Parts would make First throw. LeftHand, for example, yields a row with the bone HandL
        // and the hand models of both genders.
        foreach (var (part, maleModel) in male)
            content.Row("AvatarBoneSkin", part, Parts.First(p => p.Part == part).Bone, maleModel, female[part]);
        AddHeads(content);
        AddFaces(content);
        AddSkinColours(content);
        AddHandPoses(content);
    }

    /// <summary>The hand mesh of a pose: "Gesture/HandL/&lt;pose&gt;/&lt;file&gt;", where the file is the last piece of the hand model's path.</summary>
    public static string GesturePath(HandPose pose, bool left, string file) => $"Gesture/Hand{(left ? "L" : "R")}/{pose.Name}/{file}";

    /// <summary>A hand-like model (bare hand or glove) with its mesh for every pose.</summary>
    public static string HandModel(ContentSet content, string id, BodyShape body, string file, float grow, bool left, string texture)
    {
        // The gesture path holds no body folder, so the file name itself must differ between
        // genders: MaleHand_L in the pose Fist becomes Gesture/HandL/Fist/MaleHand_L.
        foreach (var pose in HandPose.All)
            content.AddMesh(GesturePath(pose, left, file), () => HandShape.Build(body.HandScale, pose, grow, left));
        // The model itself has the hand at rest. Only a grow of exactly 0, the bare hand, shows
        // skin; a glove grown over it does not.
        return content.Model(id, $"{body.Folder}/{file}", () => HandShape.Build(body.HandScale, HandPose.Rest, grow, left), texture, showSkin: grow == 0);
    }

    private static Dictionary<string, string> SkinModels(ContentSet content, BodyShape body)
    {
        // For the male neck this gives the id Male_Skin_Neck and the file Male/Exp01/Body_Neck.
        string Skin(string part, string file, Func<PartMeshBuilder> shape) =>
            content.Model($"{body.Name}_Skin_{part}", $"{body.Folder}/{file}", shape, ContentSet.SkinTexture, showSkin: true);
        var models = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Head"] = HeadModel(content, body, "Oval"),
            ["Neck"] = Skin("Neck", "Body_Neck", () => body.Neck(0)),
            ["Spine"] = Skin("Spine", "Body_Torso", () => body.Torso(0)),
            ["Pelvis"] = Skin("Pelvis", "Body_Pelvis", () => body.Pelvis(0)),
        };
        foreach (var (side, left) in (ReadOnlySpan<(string, bool)>)[("Left", true), ("Right", false)])
        {
            var suffix = left ? "L" : "R";
            // Neither the id nor the file names a side, so left and right share one model and the
            // second pass asks for the same one again. The hand alone is built per side, because
            // its mesh depends on left.
            models[side + "UpperArm"] = Skin("UpperArm", "Body_UpperArm", () => body.UpperArmPart(0));
            models[side + "ForeArm"] = Skin("ForeArm", "Body_ForeArm", () => body.ForeArmPart(0));
            models[side + "Thigh"] = Skin("Thigh", "Body_Thigh", () => body.ThighPart(0));
            models[side + "Calf"] = Skin("Calf", "Body_Calf", () => body.CalfPart(0));
            models[side + "Foot"] = Skin("Foot", "Body_Foot", () => body.Foot(0));
            models[side + "Hand"] = HandModel(content, $"{body.Name}_Skin_Hand_{suffix}", body, $"{body.Name}Hand_{suffix}", 0, left, ContentSet.SkinTexture);
        }
        return models;
    }

    /// <summary>
    /// Round widens only the x radius, from 0.10 to 0.11 for the male head; Square widens it
    /// slightly and adds a jaw box. Any other name gets the oval shape, yet still under its own id
    /// and file.
    /// </summary>
    private static string HeadModel(ContentSet content, BodyShape body, string shape) =>
        content.Model($"{body.Name}_Head_{shape}", $"{body.Folder}/Head_{shape}", () => shape switch
        {
            "Round" => body.HeadPart(1.1f, 0),
            "Square" => body.HeadPart(1.02f, 0.07f),
            _ => body.HeadPart(1f, 0),
        }, ContentSet.SkinTexture, showSkin: true);

    private static void AddHeads(ContentSet content)
    {
        foreach (var body in (ReadOnlySpan<BodyShape>)[BodyShape.Male, BodyShape.Female])
        {
            // The first letter of the body's name keeps the ids of the genders apart, as in
            // M_Head_Round and F_Head_Round.
            var prefix = body.Name[0] + "_Head_";
            // SkinModels has already requested the oval head under the same id, so the default
            // head row and the skin table use the same model.
            foreach (var (shape, id, display) in (ReadOnlySpan<(string, string, string)>)[("Oval", "Default" + body.Name, "Oval"), ("Round", prefix + "Round", "Round"), ("Square", prefix + "Square", "Square")])
                content.Row("AvatarHead", id, display + " head", $"{body.Gender}", HeadModel(content, body, shape), content.Icon("Head", id, IconGlyph.Head, new SKColor(0xE8, 0xB8, 0x96)), "1");
        }
    }

    private static void AddFaces(ContentSet content)
    {
        foreach (var expression in Expressions)
            content.Picture("Face/Textures/Face_" + expression, () => Pictures.Face(expression));
        var faceColour = new SKColor(0xF0, 0xC0, 0x9C);
        content.Row("AvatarFace", "DefaultMale", "Calm", "1", "Face/Textures/Face_Calm", content.Icon("Face", "DefaultMale", IconGlyph.Face, faceColour), "0,0,0", "1");
        content.Row("AvatarFace", "DefaultFemale", "Smile", "2", "Face/Textures/Face_Smile", content.Icon("Face", "DefaultFemale", IconGlyph.Face, faceColour), "0,0,0", "1");
        foreach (var expression in Expressions.Skip(1))
        {
            var id = "Face_" + expression;
            content.Row("AvatarFace", id, expression, "0", "Face/Textures/" + id, content.Icon("Face", id, IconGlyph.Face, faceColour), "0,0.01,0", "1");
        }
    }

    private static void AddSkinColours(ContentSet content)
    {
        // These two colours repeat Skin_Light and Skin_Porcelain from SkinTones, so a change to
        // either tone has to be made in both places.
        content.Row("AvatarSkinColor", "DefaultMale", "Light", "1", "F2C8A8", "1");
        content.Row("AvatarSkinColor", "DefaultFemale", "Porcelain", "2", "FFE3D1", "1");
        foreach (var (id, colour) in SkinTones)
            content.Row("AvatarSkinColor", id, id["Skin_".Length..], "0", colour, "1");
    }

    /// <summary>
    /// A row for every hand pose, and one for every clip under the clip's name, since a player of a clip asks for
    /// the pose of that name; a clip's row points at the meshes of the pose it shows.
    /// </summary>
    private static void AddHandPoses(ContentSet content)
    {
        foreach (var pose in HandPose.All)
            content.Row("HandAnimation", pose.Name, "HandL/" + pose.Name, "HandR/" + pose.Name);
        // A clip that shares its name with a pose already has its row from the loop above and is
        // left out here, which avoids a second row under that name. Dance, if no pose is called
        // that, gets a row pointing at HandL/Peace and HandR/Peace.
        foreach (var (clip, hands) in ClipContent.HandPoses.Where(clip => !HandPose.All.Any(pose => pose.Name == clip.Clip)))
        {
            // An unknown pose name stops the content build instead of leaving a row that points at
            // meshes nobody made.
            var pose = HandPose.All.FirstOrDefault(pose => pose.Name == hands)
                ?? throw new InvalidOperationException($"The clip {clip} shows the hand pose {hands}, which is not one of the hand poses.");
            content.Row("HandAnimation", clip, "HandL/" + pose.Name, "HandR/" + pose.Name);
        }
    }
}
