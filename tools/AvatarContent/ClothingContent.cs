/*
 * Turns five tables of wearable items into the rows, icons, cloth textures, mesh settings and
 * meshes of the avatar, all gathered in the ContentSet handed to Add. Add walks both bodies and
 * passes each item to the method of its kind, which picks meshes by the item's shape and ends by
 * writing one row to its item table. Meshes are stored by body folder, shape and part, so the
 * first item of a shape builds them and later colours reuse them. MeshFrames and the CSV writer
 * read the rows by position, so the order and number of cells matter.
 */
using System.Numerics;
using SkiaSharp;
using static AvatarContent.PartMeshBuilder;
using static Client.Avatar.Content.AvatarRig;

namespace AvatarContent;

/// <summary>
/// Clothes, trousers, shoes, gloves and hair of both genders: shells a little larger than the skin they cover, one
/// mesh per shape shared by the colours of that shape. A shell that covers its part whole hides the skin under it.
/// </summary>
public static class ClothingContent
{
    /// <summary>
    /// How far ordinary cloth stands off the body. Jackets use 0.02 and tight leggings 0.005 in its
    /// place.
    /// </summary>
    private const float Cloth = 0.012f;
    /// <summary>
    /// Marks a model cell that shows nothing. MeshFrames skips exactly this word, so the two must
    /// stay alike.
    /// </summary>
    private const string None = "none";

    /// <summary>
    /// Shape selects the branches below and is part of the mesh path; ColourName is part of the
    /// model id and names the texture. Items that share a shape therefore share geometry and may
    /// differ only in colour.
    /// </summary>
    private sealed record Item(string Id, string Display, string Shape, string ColourName, SKColor Colour);

    /// <summary>
    /// The tables give colours as RRGGBB. SKColor reads its top byte as alpha, so it is filled in
    /// here: 0xC8362F becomes 0xFFC8362F, where without it the colour would be fully transparent.
    /// </summary>
    private static Item Pick(string id, string display, string shape, string colourName, uint colour) => new(id, display, shape, colourName, new SKColor(colour | 0xFF000000));

    /// <summary>
    /// Keyed by the body's name. A colour name must stand for the same colour in all five tables,
    /// because the cloth texture is drawn only the first time its name is used: "Red" is 0xC8362F
    /// for tees, skirts, shoes and gloves alike.
    /// </summary>
    private static readonly Dictionary<string, Item[]> s_clothes = new()
    {
        ["Male"] = [Pick("DefaultMale", "White tee", "Tee", "White", 0xF2F2F2), Pick("M_Tee_Red", "Red tee", "Tee", "Red", 0xC8362F),
            Pick("M_Hoodie_Green", "Green hoodie", "Hoodie", "Green", 0x3E8E4F), Pick("M_Jacket_Navy", "Navy jacket", "Jacket", "Navy", 0x27365E),
            Pick("M_Tank_Yellow", "Yellow tank top", "Tank", "Yellow", 0xE8C547)],
        ["Female"] = [Pick("DefaultFemale", "White top", "Tee", "White", 0xF2F2F2), Pick("F_Blouse_Pink", "Pink blouse", "Long", "Pink", 0xE88FB0),
            Pick("F_Dress_Purple", "Purple dress", "Dress", "Purple", 0x7B4FA0), Pick("F_Tank_Teal", "Teal tank top", "Tank", "Teal", 0x2E9C9A),
            Pick("F_Tee_Orange", "Orange tee", "Tee", "Orange", 0xE8863A)],
    };

    private static readonly Dictionary<string, Item[]> s_trousers = new()
    {
        ["Male"] = [Pick("DefaultMale", "Blue jeans", "Long", "Denim", 0x3B5B8C), Pick("M_Shorts_Khaki", "Khaki shorts", "Shorts", "Khaki", 0xB8A273),
            Pick("M_Trousers_Black", "Black trousers", "Long", "Black", 0x2A2A2E), Pick("M_Joggers_Grey", "Grey joggers", "Long", "Grey", 0x8A8D93)],
        ["Female"] = [Pick("DefaultFemale", "Blue jeans", "Long", "Denim", 0x3B5B8C), Pick("F_Skirt_Red", "Red skirt", "Skirt", "Red", 0xC8362F),
            Pick("F_Leggings_Black", "Black leggings", "Tight", "Black", 0x2A2A2E), Pick("F_Shorts_Denim", "Denim shorts", "Shorts", "LightDenim", 0x6F8FBF)],
    };

    private static readonly Dictionary<string, Item[]> s_shoes = new()
    {
        ["Male"] = [Pick("DefaultMale", "White sneakers", "Sneaker", "White", 0xF2F2F2), Pick("M_Boots_Brown", "Brown boots", "Boot", "Brown", 0x6B4226),
            Pick("M_Shoes_Black", "Black shoes", "Sneaker", "Black", 0x2A2A2E), Pick("M_Sneakers_Red", "Red sneakers", "Sneaker", "Red", 0xC8362F)],
        ["Female"] = [Pick("DefaultFemale", "Pink sneakers", "Sneaker", "Pink", 0xE88FB0), Pick("F_Boots_Black", "Black boots", "Boot", "Black", 0x2A2A2E),
            Pick("F_Flats_Red", "Red flats", "Sneaker", "Red", 0xC8362F), Pick("F_Sneakers_White", "White sneakers", "Sneaker", "White", 0xF2F2F2)],
    };

    /// <summary>
    /// "Bare" items have an empty colour name because they get no texture; their colour goes only
    /// to the icon.
    /// </summary>
    private static readonly Dictionary<string, Item[]> s_gloves = new()
    {
        ["Male"] = [Pick("DefaultMale", "Bare hands", "Bare", "", 0xF0C09C), Pick("M_Gloves_Leather", "Leather gloves", "Glove", "Black", 0x2A2A2E),
            Pick("M_Gloves_Wool", "Wool gloves", "Cuffed", "Red", 0xC8362F), Pick("M_Gloves_Work", "Work gloves", "Cuffed", "Khaki", 0xB8A273)],
        ["Female"] = [Pick("DefaultFemale", "Bare hands", "Bare", "", 0xF0C09C), Pick("F_Gloves_Silk", "Silk gloves", "Glove", "White", 0xF2F2F2),
            Pick("F_Gloves_Wool", "Wool gloves", "Cuffed", "Pink", 0xE88FB0), Pick("F_Gloves_Leather", "Leather gloves", "Glove", "Brown", 0x6B4226)],
    };

    private static readonly Dictionary<string, Item[]> s_hair = new()
    {
        ["Male"] = [Pick("DefaultMale", "Short brown", "Short", "Chestnut", 0x5A3A22), Pick("M_Hair_Spiky", "Spiky black", "Spiky", "Raven", 0x1E1B1A),
            Pick("M_Hair_Buzz", "Blond buzz", "Buzz", "Blond", 0xD9B25F), Pick("M_Hair_Long", "Long red", "Long", "Copper", 0xA4462A)],
        ["Female"] = [Pick("DefaultFemale", "Brown bob", "Bob", "Chestnut", 0x5A3A22), Pick("F_Hair_Long", "Long black", "Long", "Raven", 0x1E1B1A),
            Pick("F_Hair_Ponytail", "Blond ponytail", "Ponytail", "Blond", 0xD9B25F), Pick("F_Hair_Bun", "Red bun", "Bun", "Copper", 0xA4462A)],
    };

    /// <summary>
    /// Rows keep the order in which they are added: all male items of a table in the order listed
    /// above, then all female ones.
    /// </summary>
    public static void Add(ContentSet content)
    {
        foreach (var body in (ReadOnlySpan<BodyShape>)[BodyShape.Male, BodyShape.Female])
        {
            foreach (var item in s_clothes[body.Name])
                AddClothes(content, body, item);
            foreach (var item in s_trousers[body.Name])
                AddTrousers(content, body, item);
            foreach (var item in s_shoes[body.Name])
                AddShoes(content, body, item);
            foreach (var item in s_gloves[body.Name])
                AddGloves(content, body, item);
            foreach (var item in s_hair[body.Name])
                AddHair(content, body, item);
        }
    }

    /// <summary>
    /// The item ids of one table and gender in listed order, the default item first. Any table name
    /// not matched here gives the hair ids, and a gender other than "Male" or "Female" throws
    /// KeyNotFoundException.
    /// </summary>
    public static string[] Ids(string table, string gender) => (table switch
    {
        "AvatarClothes" => s_clothes,
        "AvatarTrousers" => s_trousers,
        "AvatarShoes" => s_shoes,
        "AvatarHands" => s_gloves,
        _ => s_hair,
    })[gender].Select(item => item.Id).ToArray();

    /// <summary>
    /// The path leaves out the colour, and ContentSet runs the shape delegate only if that path has
    /// no mesh yet. A delegate may thus depend on the body and the shape, but not on the item's id
    /// or colour. The part name keeps apart shapes of the same name: "Long" is used by clothes,
    /// trousers and hair, giving Long_Body, Long_Waist and Long_Full.
    /// </summary>
    private static string Model(ContentSet content, BodyShape body, Item item, string part, Func<PartMeshBuilder> shape, bool showSkin) =>
        content.Model($"{body.Name}_{item.Shape}_{item.ColourName}_{part}", $"{body.Folder}/{item.Shape}_{part}", shape, content.Cloth(item.ColourName, item.Colour), showSkin);

    private static void AddClothes(ContentSet content, BodyShape b, Item item)
    {
        var grow = item.Shape == "Jacket" ? 0.02f : Cloth;
        // A hoodie is the plain torso shell with a flattened ball behind the neck, in the same
        // mesh, for the lowered hood.
        var body = Model(content, b, item, "Body", () => item.Shape == "Hoodie"
            ? b.Torso(grow).Ellipsoid(new Vector3(0.12f, 0.07f, 0.06f), At(0, BodyShape.TorsoLength + 0.01f, -b.Chest.Y - 0.02f))
            : b.Torso(grow), showSkin: false);
        // A tee's sleeve is cut at 0.13 and leaves the skin visible, since the arm below it is
        // bare; a full sleeve hides the upper arm.
        var sleeves = item.Shape switch { "Tank" => None, "Tee" => Model(content, b, item, "Sleeve", () => b.UpperArmPart(grow, 0.13f), showSkin: true), _ => Model(content, b, item, "UpperSleeve", () => b.UpperArmPart(grow), showSkin: false) };
        // The forearm sleeve ends 0.03 before the wrist, so the skin must stay visible there.
        var cuffs = item.Shape is "Tank" or "Tee" ? None : Model(content, b, item, "ForeSleeve", () => b.ForeArmPart(grow, ForeArmLength - 0.03f), showSkin: true);
        // Tubes hang down from where they are placed, the first radii at the top. The jacket's hem
        // runs from 0.06 above the pelvis origin to 0.10 below it, the dress from 0.06 above to
        // 0.36 below, both widening downwards over legs that still show.
        var hem = item.Shape switch
        {
            "Jacket" => Model(content, b, item, "Hem", () => new PartMeshBuilder().Tube(0.16f, new Vector2(b.Hip + 0.03f, b.Waist.Y + 0.035f), new Vector2(b.Hip + 0.045f, b.Waist.Y + 0.045f), At(0, 0.06f, 0), 0, 0), showSkin: true),
            "Dress" => Model(content, b, item, "Skirt", () => new PartMeshBuilder().Tube(0.42f, new Vector2(b.Hip + 0.02f, b.Waist.Y + 0.03f), new Vector2(b.Hip + 0.1f, b.Waist.Y + 0.1f), At(0, 0.06f, 0), 0, 0), showSkin: true),
            _ => None,
        };
        var icon = content.Icon("Clothes", item.Id, IconGlyph.Shirt, item.Colour);
        // One sleeve model serves both arms, as does one cuff. MeshFrames reads the body from the
        // fifth cell and the hem from the eleventh.
        content.Row("AvatarClothes", item.Id, item.Display, $"{b.Gender}", icon, body, sleeves, sleeves, cuffs, cuffs, None, hem, "1");
    }

    private static void AddTrousers(ContentSet content, BodyShape b, Item item)
    {
        var grow = item.Shape == "Tight" ? 0.005f : Cloth;
        // The skirt is joined to the waist mesh, which is why a skirt has neither thigh nor calf
        // models.
        var waist = item.Shape == "Skirt"
            ? Model(content, b, item, "Waist", () => b.Pelvis(grow).Tube(0.34f, new Vector2(b.Hip + 0.02f, b.Waist.Y + 0.035f), new Vector2(b.Hip + 0.09f, b.Waist.Y + 0.09f), At(0, 0.02f, 0), 0, 0), showSkin: false)
            : Model(content, b, item, "Waist", () => b.Pelvis(grow), showSkin: false);
        var legs = item.Shape switch
        {
            "Skirt" => None,
            "Shorts" => Model(content, b, item, "Thigh", () => b.ThighPart(grow, 0.22f), showSkin: true),
            _ => Model(content, b, item, "Thigh", () => b.ThighPart(grow), showSkin: false),
        };
        var calves = item.Shape is "Skirt" or "Shorts" ? None : Model(content, b, item, "Calf", () => b.CalfPart(grow, CalfLength - 0.03f), showSkin: false);
        var icon = content.Icon("Trousers", item.Id, IconGlyph.Trousers, item.Colour);
        // Here the icon comes before the gender, the reverse of the clothes row; the waist must
        // stay the fifth cell for MeshFrames.
        content.Row("AvatarTrousers", item.Id, item.Display, icon, $"{b.Gender}", waist, legs, legs, calves, calves, "1");
    }

    private static void AddShoes(ContentSet content, BodyShape b, Item item)
    {
        // The sole is a box 0.014 high centred 0.007 above -AnkleHeight, so its underside lies
        // exactly at -AnkleHeight. Its width and length follow the body's hand scale.
        var foot = Model(content, b, item, "Foot", () => b.Foot(Cloth).Box(new Vector3(0.09f * b.HandScale + 0.01f, 0.014f, 0.2f * b.HandScale + 0.012f), At(0, -AnkleHeight + 0.007f, 0.045f)), showSkin: false);
        // The shaft starts 0.2 above the lower end of the calf and reaches down to it. Its margin
        // of 0.018 is wider than the 0.012 of trouser legs.
        var shaft = item.Shape == "Boot"
            ? Model(content, b, item, "Shaft", () => new PartMeshBuilder().Tube(0.2f, new Vector2(b.Calf * 0.85f + 0.018f), new Vector2(b.Calf * 0.7f + 0.018f), At(0, -(CalfLength - 0.2f), 0), 0, 0), showSkin: true)
            : None;
        var icon = content.Icon("Shoes", item.Id, IconGlyph.Shoe, item.Colour);
        content.Row("AvatarShoes", item.Id, item.Display, icon, $"{b.Gender}", foot, foot, shaft, shaft, "1");
    }

    private static void AddGloves(ContentSet content, BodyShape b, Item item)
    {
        var icon = content.Icon("Hands", item.Id, IconGlyph.Glove, item.Colour);
        // Bare hands still need a row so that they can be chosen, but no mesh or texture.
        if (item.Shape == "Bare")
        {
            content.Row("AvatarHands", item.Id, item.Display, icon, $"{b.Gender}", None, None, None, None, "1");
            return;
        }
        var texture = content.Cloth(item.ColourName, item.Colour);
        // Unlike sleeves, hands need a mesh for each side, the right being the left one mirrored.
        // The mesh name leaves out the shape, so plain and cuffed gloves share it.
        var left = BodyContent.HandModel(content, $"{b.Name}_Glove_{item.ColourName}_L", b, $"{b.Name}Glove_L", 0.006f, left: true, texture);
        var right = BodyContent.HandModel(content, $"{b.Name}_Glove_{item.ColourName}_R", b, $"{b.Name}Glove_R", 0.006f, left: false, texture);
        var cuff = item.Shape == "Cuffed"
            ? Model(content, b, item, "Cuff", () => new PartMeshBuilder().Tube(0.07f, new Vector2(b.ForeArm * 0.85f + 0.014f), new Vector2(b.ForeArm * 0.78f + 0.014f), At(0, -(ForeArmLength - 0.07f), 0), 0, 0), showSkin: true)
            : None;
        content.Row("AvatarHands", item.Id, item.Display, icon, $"{b.Gender}", left, right, cuff, cuff, "1");
    }

    private static void AddHair(ContentSet content, BodyShape b, Item item)
    {
        // Each style has two meshes: one for a bare head, one for wear under a hat. Neither covers
        // the whole head, so the skin stays visible.
        var full = Model(content, b, item, "Full", () => Hair(b, item.Shape, underHat: false), showSkin: true);
        var half = Model(content, b, item, "Half", () => Hair(b, item.Shape, underHat: true), showSkin: true);
        var icon = content.Icon("Hair", item.Id, IconGlyph.Hair, item.Colour);
        // MeshFrames takes the fourth to sixth cells as hair models, so the icon comes after them.
        content.Row("AvatarHair", item.Id, item.Display, $"{b.Gender}", full, half, None, icon, "1");
    }

    /// <summary>Hair around the head: a cap tilted back (higher at the brow than at the nape) and the locks of its style; under a hat only the locks below the brim.</summary>
    private static PartMeshBuilder Hair(BodyShape b, string style, bool underHat)
    {
        var grow = style == "Buzz" ? 0.005f : 0.014f;
        // Rotates first, then moves to the head's centre; the other order would swing the hair
        // around the origin. The negative angle leans the top backwards.
        var tilt = Matrix4x4.CreateRotationX(-25f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(BodyShape.HeadCentre);
        var centre = BodyShape.HeadCentre;
        var radii = b.HeadRadii(grow);
        // The last two arguments are degrees from the cap's top. On a round head, an edge at 102
        // tilted by 25 lies 77 degrees from upright at the brow and 127 at the nape. Under a hat
        // only the strip from 78 degrees on is left.
        var hair = new PartMeshBuilder().Ellipsoid(radii, tilt, underHat ? 78 : 0, style == "Buzz" ? 92 : 102);
        if (!underHat && style is "Short" or "Spiky" or "Bob" or "Long")
            hair.Ellipsoid(new Vector3(radii.X * 0.8f, 0.03f, 0.04f), At(0, centre.Y + radii.Y * 0.62f, centre.Z + radii.Z * 0.72f));
        if (!underHat && style == "Spiky")
            for (var spike = 0; spike < 5; spike++)
            {
                // Tubes point down, so the half turn stands them up. The five spikes share one
                // root and fan out from -0.7 to 0.7 radians, leaning slightly back.
                var place = Matrix4x4.CreateRotationZ(MathF.PI + (spike - 2) * 0.35f) * Matrix4x4.CreateRotationX(-0.3f) * At(0, centre.Y + radii.Y * 0.9f, centre.Z - 0.02f);
                hair.Tube(0.07f, new Vector2(0.028f), new Vector2(0.004f), place, 0.01f, 0);
            }
        // Side locks hang below a brim, so they are kept under a hat, as are the back hair and the
        // ponytail.
        if (style is "Bob" or "Long")
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                hair.Ellipsoid(new Vector3(0.03f, style == "Long" ? 0.13f : 0.085f, 0.075f), At(side * (radii.X - 0.01f), centre.Y - 0.05f, centre.Z - 0.03f));
        if (style == "Long")
            hair.Tube(0.3f, new Vector2(radii.X * 0.9f, 0.04f), new Vector2(radii.X * 0.8f, 0.03f), At(0, centre.Y + 0.02f, centre.Z - radii.Z * 0.75f), 0, 0.03f);
        if (style == "Bob")
            hair.Ellipsoid(new Vector3(radii.X * 1.02f, 0.09f, 0.07f), At(0, centre.Y - 0.05f, centre.Z - radii.Z * 0.55f));
        // The tilt swings the lower end away from the neck, about 0.1 back over its length of
        // 0.28.
        if (style == "Ponytail")
            hair.Tube(0.28f, new Vector2(0.035f), new Vector2(0.02f), Matrix4x4.CreateRotationX(0.35f) * At(0, centre.Y + 0.06f, centre.Z - radii.Z - 0.01f), 0.03f, 0.02f);
        // The bun sits near the crown and would stick through a hat, so it is left out there.
        if (style == "Bun" && !underHat)
            hair.Ellipsoid(new Vector3(0.055f), At(0, centre.Y + radii.Y * 0.85f, centre.Z - radii.Z * 0.45f));
        return hair;
    }
}
