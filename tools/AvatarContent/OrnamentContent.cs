/*
 * Turns a list of accessories into rows of the AvatarOrnament table and the meshes, mesh settings,
 * textures and icons they name, all gathered in the ContentSet given to Add. Add writes the empty
 * row of each slot first, then finds the slot of each accessory and fills that slot's parts with
 * models. Shapes are held as delegates that run only when no mesh is stored under their name, so
 * accessories naming the same shape share the first one built. The helpers after the list model
 * these shapes upright around the part's own origin; MeshFrames turns them later and relies on the
 * rows written here.
 */
using System.Numerics;
using SkiaSharp;
using static AvatarContent.PartMeshBuilder;
using static Client.Avatar.Content.AvatarRig;

namespace AvatarContent;

/// <summary>
/// The accessories of every ornament slot, for both genders, shaped around the male body. Each row lists every part
/// its slot dresses, with "none" where the accessory has nothing, so wearing one accessory of a slot takes off the
/// parts of the one before; each slot also has its "Empty_" row, which the default outfits wear.
/// </summary>
public static class OrnamentContent
{
    /// <summary>
    /// Both the resource folder and, through ContentGenerator's bundle naming, the choice of
    /// bundle: "Default/Default/Cap" goes to "avatarhotfix_default_default". Another folder here
    /// would need its bundle listed there too.
    /// </summary>
    private const string Folder = "Default/Default";
    /// <summary>
    /// The body whose measures size the accessories. The rows carry no gender, so one mesh has to
    /// serve both bodies.
    /// </summary>
    private static readonly BodyShape s_body = BodyShape.Male;

    /// <summary>The ornament slots, the empty item's name and the parts each slot dresses, in the ornament panel's order.</summary>
    public static readonly (string Slot, string Empty, string[] Parts)[] Slots =
    [
        ("HeadAccessory", "Empty_Head", ["HeadOrnament"]),
        ("NeckAccessory", "Empty_Neck", ["NeckOrnament"]),
        ("ShouldersAccessory", "Empty_Shoulders", ["Shoulders"]),
        ("BodyAccessory", "Empty_Body", ["BodyFront", "BodyBack"]),
        ("HandsAccessory", "Empty_Hands", ["LeftWeapon", "RightWeapon", "LeftHandOrnament", "RightHandOrnament"]),
        ("WaistAccessory", "Empty_Waist", ["WaistOrnament"]),
        ("LegsAccessory", "Empty_Legs", ["LeftThighOrnament", "RightThighOrnament", "LeftCalfOrnament", "RightCalfOrnament"]),
        ("SpecialAccessory", "Empty_Special", ["HeadOrnament"]),
        ("UpperArmGuardAccessory", "Empty_UpperArmGuard", ["LeftUpperArmGuard", "RightUpperArmGuard"]),
        ("ShoulderArmorAccessory", "Empty_ShoulderArmor", ["LeftShoulderArmor", "RightShoulderArmor"]),
        ("ChestArmorAccessory", "Empty_ChestArmor", ["ChestArmor"]),
        ("FaceAccessory", "Empty_Face", ["FaceOrnament"]),
        ("WristAccessory", "Empty_Wrist", ["LeftWristOrnament", "RightWristOrnament"]),
    ];

    /// <summary>One accessory: its slot, the meshes by part, its colour and, for head wear, how much hair shows under it.</summary>
    private sealed record Accessory(string Id, string Display, string Slot, uint Colour, int HairStyle, params Piece[] Meshes);

    /// <summary>The mesh an accessory puts on one part, by the name of its shape.</summary>
    private sealed record Piece(string Part, string Shape, Func<PartMeshBuilder> Build)
    {
        /// <summary>
        /// Lets the list below write a piece as a plain tuple of part, shape name and builder.
        /// </summary>
        public static implicit operator Piece((string Part, string Shape, Func<PartMeshBuilder> Build) piece) => new(piece.Part, piece.Shape, piece.Build);
    }

    /// <summary>
    /// The radii of the bare head. Hats add their own margin, from 0.022 for the cap to 0.032 for
    /// the helmet, which keeps them outside hair grown by 0.014.
    /// </summary>
    private static Vector3 Head => s_body.HeadRadii(0);

    private static Vector3 HeadCentre => BodyShape.HeadCentre;

    /// <summary>
    /// Leans a shell back by the given degrees about its own centre, then moves it to the head, so
    /// a hat's edge sits higher at the brow than at the nape.
    /// </summary>
    private static Matrix4x4 HeadTilt(float degrees) => Matrix4x4.CreateRotationX(-degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(HeadCentre);

    /// <summary>
    /// A round, upright ring around the part's axis whose top is at y and which hangs down by its
    /// length: the scarf's Band(0.07, 0.075, 0.08) spans 0.08 down to 0.01.
    /// </summary>
    private static PartMeshBuilder Band(float length, float radius, float y) =>
        new PartMeshBuilder().Tube(length, new Vector2(radius), new Vector2(radius), At(0, y, 0), 0, 0);

    /// <summary>
    /// A shape name must stand for one geometry, because only the first builder under a name is
    /// run. The three halo accessories repeat the same builder, while the larger pauldron and the
    /// shorter breastplate have names of their own. Each id must start with "Orn_" and be unique,
    /// each slot must be in Slots, and each part must be among that slot's parts or its piece is
    /// passed over. HairStyle is 0 for the crown, 1 for cap and beanie, and 2 for the helmet.
    /// </summary>
    private static readonly Accessory[] s_accessories =
    [
        new("Orn_Cap_Red", "Red cap", "HeadAccessory", 0xC8362F, 1, ("HeadOrnament", "Cap", () => new PartMeshBuilder()
            .Ellipsoid(Head + new Vector3(0.022f), HeadTilt(10), 0, 80)
            .Ellipsoid(new Vector3(0.085f, 0.008f, 0.07f), At(0, HeadCentre.Y + 0.045f, HeadCentre.Z + Head.Z + 0.03f)))),
        new("Orn_Beanie_Blue", "Blue beanie", "HeadAccessory", 0x3F6FB5, 1, ("HeadOrnament", "Beanie", () => new PartMeshBuilder()
            .Ellipsoid(Head + new Vector3(0.024f), HeadTilt(15), 0, 92)
            .Ellipsoid(new Vector3(0.03f), At(0, HeadCentre.Y + Head.Y + 0.04f, HeadCentre.Z - 0.02f)))),
        new("Orn_Crown_Gold", "Golden crown", "HeadAccessory", 0xE2B33C, 0, ("HeadOrnament", "Crown", () =>
        {
            var crown = Band(0.05f, Head.X * 0.78f, HeadCentre.Y + Head.Y * 0.9f);
            for (var point = 0; point < 5; point++)
            {
                // Five points in steps of 72 degrees; the first has sine 0 and cosine 1 and so
                // faces forward.
                var angle = point * 2 * MathF.PI / 5;
                crown.Ellipsoid(new Vector3(0.012f, 0.025f, 0.012f), At(MathF.Sin(angle) * Head.X * 0.78f, HeadCentre.Y + Head.Y * 0.9f + 0.015f, HeadCentre.Z + MathF.Cos(angle) * Head.X * 0.78f));
            }
            return crown;
        })),
        new("Orn_Helmet_Steel", "Steel helmet", "HeadAccessory", 0x9AA3AD, 2, ("HeadOrnament", "Helmet", () => new PartMeshBuilder()
            .Ellipsoid(Head + new Vector3(0.032f), HeadTilt(20), 0, 105))),
        new("Orn_Scarf_Red", "Red scarf", "NeckAccessory", 0xB0302A, 0, ("NeckOrnament", "Scarf", () => Band(0.07f, 0.075f, 0.08f)
            .Box(new Vector3(0.06f, 0.18f, 0.02f), At(0.03f, -0.06f, 0.085f)))),
        new("Orn_Necklace_Gold", "Gold necklace", "NeckAccessory", 0xE2B33C, 0, ("NeckOrnament", "Necklace", () => Band(0.012f, 0.062f, 0.0f)
            .Ellipsoid(new Vector3(0.015f, 0.02f, 0.008f), At(0, -0.04f, 0.1f)))),
        new("Orn_Bowtie_Black", "Black bow tie", "NeckAccessory", 0x222222, 0, ("NeckOrnament", "Bowtie", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.03f, 0.018f, 0.012f), At(-0.025f, 0.0f, 0.065f)).Ellipsoid(new Vector3(0.03f, 0.018f, 0.012f), At(0.025f, 0.0f, 0.065f)))),
        new("Orn_Cape_Crimson", "Crimson cape", "ShouldersAccessory", 0x9E1B32, 0, ("Shoulders", "Cape", () => new PartMeshBuilder()
            .Box(new Vector3(0.34f, 0.72f, 0.015f), At(0, BodyShape.TorsoLength + 0.04f - 0.36f, -s_body.Chest.Y - 0.035f)))),
        new("Orn_Collar_Fur", "Fur collar", "ShouldersAccessory", 0xCDB89A, 0, ("Shoulders", "Collar", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.17f, 0.045f, 0.13f), At(0, BodyShape.TorsoLength + 0.03f, 0)))),
        new("Orn_Epaulettes_Gold", "Epaulettes", "ShouldersAccessory", 0xE2B33C, 0, ("Shoulders", "Epaulettes", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.06f, 0.02f, 0.05f), At(-0.17f, BodyShape.TorsoLength + 0.05f, 0)).Ellipsoid(new Vector3(0.06f, 0.02f, 0.05f), At(0.17f, BodyShape.TorsoLength + 0.05f, 0)))),
        new("Orn_Backpack_Green", "Green backpack", "BodyAccessory", 0x4E7D3A, 0, ("BodyBack", "Backpack", () => new PartMeshBuilder()
            .Box(new Vector3(0.26f, 0.32f, 0.12f), At(0, 0.2f, -s_body.Chest.Y - 0.07f)))),
        new("Orn_Wings_White", "White wings", "BodyAccessory", 0xF4F4F4, 0, ("BodyBack", "Wings", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.2f, 0.12f, 0.015f), Matrix4x4.CreateRotationZ(0.5f) * At(-0.17f, 0.32f, -s_body.Chest.Y - 0.06f))
            .Ellipsoid(new Vector3(0.2f, 0.12f, 0.015f), Matrix4x4.CreateRotationZ(-0.5f) * At(0.17f, 0.32f, -s_body.Chest.Y - 0.06f)))),
        new("Orn_Badge_Star", "Star badge", "BodyAccessory", 0xE2B33C, 0, ("BodyFront", "Badge", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.025f, 0.025f, 0.008f), At(-0.07f, 0.28f, s_body.Chest.Y + 0.01f)))),
        new("Orn_Sword_Steel", "Steel sword", "HandsAccessory", 0xB8C0C8, 0, ("RightWeapon", "Sword", () => new PartMeshBuilder()
            .Box(new Vector3(0.012f, 0.035f, 0.62f), At(0, -0.075f, 0.36f)).Box(new Vector3(0.03f, 0.1f, 0.02f), At(0, -0.075f, 0.05f))
            .Box(new Vector3(0.022f, 0.022f, 0.12f), At(0, -0.075f, -0.02f)))),
        new("Orn_Shield_Wood", "Wooden shield", "HandsAccessory", 0x8A5A2B, 0, ("LeftWeapon", "Shield", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.02f, 0.2f, 0.18f), At(-0.045f, -0.06f, 0)))),
        new("Orn_Ring_Gold", "Gold ring", "HandsAccessory", 0xE2B33C, 0, ("RightHandOrnament", "Ring", () => new PartMeshBuilder()
            .Tube(0.008f, new Vector2(0.012f), new Vector2(0.012f), At(0, -0.1f, 0.009f), 0, 0))),
        new("Orn_Belt_Brown", "Brown belt", "WaistAccessory", 0x5A3A22, 0, ("WaistOrnament", "Belt", () => new PartMeshBuilder()
            .Tube(0.035f, new Vector2(s_body.Hip + 0.012f, s_body.Waist.Y + 0.03f), new Vector2(s_body.Hip + 0.012f, s_body.Waist.Y + 0.03f), At(0, 0.05f, 0), 0, 0)
            .Box(new Vector3(0.04f, 0.035f, 0.01f), At(0, 0.032f, s_body.Waist.Y + 0.045f)))),
        new("Orn_Pouch_Leather", "Pouch belt", "WaistAccessory", 0x7A5230, 0, ("WaistOrnament", "Pouch", () => new PartMeshBuilder()
            .Tube(0.03f, new Vector2(s_body.Hip + 0.012f, s_body.Waist.Y + 0.03f), new Vector2(s_body.Hip + 0.012f, s_body.Waist.Y + 0.03f), At(0, 0.05f, 0), 0, 0)
            .Box(new Vector3(0.05f, 0.07f, 0.08f), At(s_body.Hip + 0.03f, 0.0f, 0)))),
        new("Orn_Sash_Blue", "Blue sash", "WaistAccessory", 0x2F5FA0, 0, ("WaistOrnament", "Sash", () => new PartMeshBuilder()
            .Tube(0.06f, new Vector2(s_body.Hip + 0.016f, s_body.Waist.Y + 0.035f), new Vector2(s_body.Hip + 0.02f, s_body.Waist.Y + 0.04f), At(0, 0.06f, 0), 0, 0))),
        new("Orn_KneePads_Black", "Knee pads", "LegsAccessory", 0x2A2A2E, 0,
            ("LeftCalfOrnament", "KneePad", KneePad), ("RightCalfOrnament", "KneePad", KneePad)),
        new("Orn_Holster_Brown", "Leg holster", "LegsAccessory", 0x6B4226, 0, ("RightThighOrnament", "Holster", () => new PartMeshBuilder()
            .Box(new Vector3(0.035f, 0.14f, 0.07f), At(s_body.Thigh + 0.02f, -0.15f, 0)))),
        new("Orn_LegBands_Red", "Leg bands", "LegsAccessory", 0xC8362F, 0,
            ("LeftThighOrnament", "LegBand", LegBand), ("RightThighOrnament", "LegBand", LegBand)),
        new("Orn_Halo_Gold", "Halo", "SpecialAccessory", 0xF4D35E, 0, ("HeadOrnament", "Halo", () => Band(0.012f, 0.09f, HeadCentre.Y + Head.Y + 0.06f))),
        new("Orn_Aura_Blue", "Blue aura", "SpecialAccessory", 0x7FB3E8, 0, ("HeadOrnament", "Halo", () => Band(0.012f, 0.09f, HeadCentre.Y + Head.Y + 0.06f))),
        new("Orn_Sparkle_Pink", "Sparkles", "SpecialAccessory", 0xF29AC8, 0, ("HeadOrnament", "Halo", () => Band(0.012f, 0.09f, HeadCentre.Y + Head.Y + 0.06f))),
        new("Orn_ArmBand_Leather", "Leather arm bands", "UpperArmGuardAccessory", 0x6B4226, 0,
            ("LeftUpperArmGuard", "ArmBand", () => ArmGuard(0.05f)), ("RightUpperArmGuard", "ArmBand", () => ArmGuard(0.05f))),
        new("Orn_ArmGuard_Steel", "Steel arm guards", "UpperArmGuardAccessory", 0x9AA3AD, 0,
            ("LeftUpperArmGuard", "ArmGuard", () => ArmGuard(0.14f)), ("RightUpperArmGuard", "ArmGuard", () => ArmGuard(0.14f))),
        new("Orn_ArmBand_Gold", "Gold arm bands", "UpperArmGuardAccessory", 0xE2B33C, 0,
            ("LeftUpperArmGuard", "ArmBand", () => ArmGuard(0.05f)), ("RightUpperArmGuard", "ArmBand", () => ArmGuard(0.05f))),
        new("Orn_Pauldron_Steel", "Steel pauldrons", "ShoulderArmorAccessory", 0x9AA3AD, 0,
            ("LeftShoulderArmor", "Pauldron", () => Pauldron(1f)), ("RightShoulderArmor", "Pauldron", () => Pauldron(1f))),
        new("Orn_Pauldron_Leather", "Leather pauldrons", "ShoulderArmorAccessory", 0x7A5230, 0,
            ("LeftShoulderArmor", "Pauldron", () => Pauldron(1f)), ("RightShoulderArmor", "Pauldron", () => Pauldron(1f))),
        new("Orn_Pauldron_Gold", "Gold pauldrons", "ShoulderArmorAccessory", 0xE2B33C, 0,
            ("LeftShoulderArmor", "PauldronLarge", () => Pauldron(1.3f)), ("RightShoulderArmor", "PauldronLarge", () => Pauldron(1.3f))),
        new("Orn_Breastplate_Steel", "Steel breastplate", "ChestArmorAccessory", 0x9AA3AD, 0, ("ChestArmor", "Breastplate", () => ChestPlate(0.3f))),
        new("Orn_Breastplate_Leather", "Leather vest", "ChestArmorAccessory", 0x7A5230, 0, ("ChestArmor", "Breastplate", () => ChestPlate(0.3f))),
        new("Orn_Breastplate_Gold", "Gold breastplate", "ChestArmorAccessory", 0xE2B33C, 0, ("ChestArmor", "BreastplateShort", () => ChestPlate(0.2f))),
        new("Orn_Glasses_Round", "Round glasses", "FaceAccessory", 0x333333, 0, ("FaceOrnament", "Glasses", () => Glasses(0.028f))),
        new("Orn_Sunglasses_Black", "Sunglasses", "FaceAccessory", 0x111111, 0, ("FaceOrnament", "Sunglasses", () => Glasses(0.034f))),
        new("Orn_Mask_White", "Face mask", "FaceAccessory", 0xEDEDED, 0, ("FaceOrnament", "Mask", () => new PartMeshBuilder()
            .Ellipsoid(new Vector3(0.085f, 0.045f, 0.06f), At(0, HeadCentre.Y - 0.05f, HeadCentre.Z + Head.Z - 0.045f)))),
        new("Orn_Watch_Silver", "Silver watch", "WristAccessory", 0xC0C6CC, 0, ("LeftWristOrnament", "Watch", () => Wrist(0.018f)
            .Box(new Vector3(0.012f, 0.03f, 0.03f), At(-s_body.ForeArm * 0.8f - 0.012f, -(ForeArmLength - 0.03f), 0)))),
        new("Orn_Bracelet_Gold", "Gold bracelets", "WristAccessory", 0xE2B33C, 0,
            ("LeftWristOrnament", "Bracelet", () => Wrist(0.01f)), ("RightWristOrnament", "Bracelet", () => Wrist(0.01f))),
        new("Orn_Wristbands_Red", "Wristbands", "WristAccessory", 0xC8362F, 0,
            ("LeftWristOrnament", "Wristband", () => Wrist(0.04f)), ("RightWristOrnament", "Wristband", () => Wrist(0.04f))),
    ];

    /// <summary>
    /// The accessories of a slot in listed order, without its empty item. A slot with no
    /// accessories, or an unknown one, gives an empty sequence.
    /// </summary>
    public static IEnumerable<string> Ids(string slot) => s_accessories.Where(a => a.Slot == slot).Select(a => a.Id);

    /// <summary>
    /// Must run before MeshFrames.Apply, which finds the meshes to turn through these rows.
    /// </summary>
    public static void Add(ContentSet content)
    {
        // The grey of the icons for empty items.
        var nothing = new SKColor(0xB0, 0xB0, 0xB0);
        // The empty row names all the slot's parts but leaves the models cell blank. MeshFrames
        // splits that into a single empty name and skips it.
        foreach (var (slot, empty, parts) in Slots)
            content.Row("AvatarOrnament", empty, "Nothing", slot, List(parts), "0", "", content.Icon("Ornament", empty, IconGlyph.Empty, nothing), "0", "1");
        foreach (var accessory in s_accessories)
        {
            // The list holds RRGGBB values; the top byte makes the colour opaque.
            var colour = new SKColor(accessory.Colour | 0xFF000000);
            // The texture is named after the id without its prefix, as "Cap_Red" for
            // "Orn_Cap_Red". Each accessory thus has its own picture, and none takes the name of a
            // clothing colour such as "Red".
            var texture = content.Cloth(accessory.Id["Orn_".Length..], colour);
            // Throws InvalidOperationException if the accessory names a slot that is not listed.
            var parts = Slots.First(s => s.Slot == accessory.Slot).Parts;
            // Gives one entry for each part of the slot, in the slot's order, because parts and
            // models are later paired by position: the sword yields
            // "none,Orn_Sword_Steel_Sword,none,none". The query is lazy, so the meshes and their
            // settings rows are made only when List joins it below. A shape worn on both sides
            // gives the same id twice but is stored once.
            var models = parts.Select(part => accessory.Meshes.FirstOrDefault(m => m.Part == part) is { Shape: not null } mesh
                ? content.Model($"{accessory.Id}_{mesh.Shape}", $"{Folder}/{mesh.Shape}", mesh.Build, texture, showSkin: true)
                : "none");
            var glyph = accessory.Slot == "HeadAccessory" ? IconGlyph.Hat : IconGlyph.Ornament;
            // MeshFrames reads the parts from the fourth cell and the models from the sixth, so
            // these must keep their places.
            content.Row("AvatarOrnament", accessory.Id, accessory.Display, accessory.Slot, List(parts), "0", List(models),
                content.Icon("Ornament", accessory.Id, glyph, colour), $"{accessory.HairStyle}", "1");
        }
    }

    /// <summary>
    /// Joins without spaces. The names must contain no comma themselves, since readers split the
    /// cell on it.
    /// </summary>
    private static string List(IEnumerable<string> items) => string.Join(",", items);

    /// <summary>
    /// Sits just below the knee and in front of the calf. It is symmetric from left to right, so
    /// one mesh fits both legs.
    /// </summary>
    private static PartMeshBuilder KneePad() => new PartMeshBuilder().Ellipsoid(new Vector3(0.05f, 0.06f, 0.028f), At(0, -0.01f, s_body.Calf + 0.01f));

    /// <summary>
    /// Spans 0.2 to 0.24 below the top of the thigh. The margin of 0.016 is 0.004 more than the
    /// growth of ordinary trouser legs.
    /// </summary>
    private static PartMeshBuilder LegBand() => Band(0.04f, s_body.Thigh * 0.92f + 0.016f, -0.2f);

    /// <summary>
    /// The top edge stays 0.08 below the shoulder and the length extends downwards: arm bands of
    /// 0.05 end at 0.13, guards of 0.14 at 0.22.
    /// </summary>
    private static PartMeshBuilder ArmGuard(float length) => Band(length, s_body.Arm * 0.95f + 0.016f, -0.08f);

    /// <summary>
    /// A dome open at the bottom, cut 5 degrees past its widest line. The size scales the radii but
    /// not the offset, so at 1.3 it is 0.0975 wide to each side and still centred 0.01 above the
    /// origin.
    /// </summary>
    private static PartMeshBuilder Pauldron(float size) => new PartMeshBuilder()
        .Ellipsoid(new Vector3(0.075f, 0.06f, 0.075f) * size, At(0, 0.01f, 0), 0, 95);

    /// <summary>
    /// Hangs from 0.02 above the top of the torso, so a length of 0.3 ends 0.28 below that top and
    /// 0.2 ends 0.18 below. Its margin of about 0.03 exceeds the 0.02 of a jacket.
    /// </summary>
    private static PartMeshBuilder ChestPlate(float length) => new PartMeshBuilder()
        .Tube(length, s_body.Chest + new Vector2(0.03f), s_body.Chest + new Vector2(0.028f), At(0, BodyShape.TorsoLength + 0.02f, 0), 0.05f, 0);

    /// <summary>
    /// The length is taken off the starting height, so the lower edge stays 0.015 above the wrist
    /// whatever the length: a wristband of 0.04 runs from 0.055 to 0.015 above it.
    /// </summary>
    private static PartMeshBuilder Wrist(float length) => Band(length, s_body.ForeArm * 0.8f + 0.012f, -(ForeArmLength - 0.015f - length));

    /// <summary>
    /// The lens value is half a lens's width. The centres are 0.08 apart, so lenses of 0.028 leave
    /// a gap of 0.024 and those of 0.034 one of 0.012. The bridge is 0.03 wide and closes both; a
    /// lens under 0.025 would no longer reach it.
    /// </summary>
    private static PartMeshBuilder Glasses(float lens)
    {
        // Set 0.01 behind the foremost point of the head, since the face curves back towards the
        // sides where the lenses sit.
        var front = HeadCentre.Z + Head.Z - 0.01f;
        // The last two boxes are the side arms. They are 0.006 thick and centred 0.004 outside the
        // head's widest point, which leaves 0.001 between them and the skin.
        return new PartMeshBuilder()
            .Ellipsoid(new Vector3(lens, lens * 0.8f, 0.006f), At(-0.04f, HeadCentre.Y + 0.005f, front))
            .Ellipsoid(new Vector3(lens, lens * 0.8f, 0.006f), At(0.04f, HeadCentre.Y + 0.005f, front))
            .Box(new Vector3(0.03f, 0.006f, 0.006f), At(0, HeadCentre.Y + 0.01f, front))
            .Box(new Vector3(0.006f, 0.006f, 0.11f), At(-Head.X - 0.004f, HeadCentre.Y + 0.01f, HeadCentre.Z + 0.04f))
            .Box(new Vector3(0.006f, 0.006f, 0.11f), At(Head.X + 0.004f, HeadCentre.Y + 0.01f, HeadCentre.Z + 0.04f));
    }
}
