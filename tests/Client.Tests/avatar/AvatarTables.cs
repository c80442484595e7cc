using Client.Callbacks;
using Client.Content.Tables;

namespace Client.Tests.Avatar;

/// <summary>
/// Small item tables put in place through the built-in resources, with the columns the item tables have, so the
/// tests need none of the shipped content. Every table starts empty; <see cref="Rows"/> fills one.
/// </summary>
public sealed class AvatarTables : IDisposable
{
    private const string Folder = "AvatarTableTests";

    // The two header rows of each table: its columns in order, then their types.
    private static readonly Dictionary<string, string> s_headers = new()
    {
        ["AvatarFace"] = "ID,DisplayName,Gender,ResourcePath,Icon,Offset,Status\nstring key,string,int,string,string,vector3,int",
        ["AvatarHair"] = "ID,DisplayName,Gender,ResourcePath,HairStyle1,HairStyle2,Icon,Status\nstring key,string,int,string,string,string,string,int",
        ["AvatarHead"] = "ID,DisplayName,Gender,ResourcePath,Icon,Status\nstring key,string,int,string,string,int",
        ["AvatarClothes"] = "ID,DisplayName,Gender,Icon,Body,UpperArmL,UpperArmR,ForeArmL,ForeArmR,Waist,Pelvis,Status\nstring key,string,int,string,string,string,string,string,string,string,string,int",
        ["AvatarTrousers"] = "ID,DisplayName,Icon,Gender,Waist,LegL,LegR,CalfL,CalfR,Status\nstring key,string,string,int,string,string,string,string,string,int",
        ["AvatarShoes"] = "ID,DisplayName,Icon,Gender,FootL,FootR,CalfL,CalfR,Status\nstring key,string,string,int,string,string,string,string,int",
        ["AvatarHands"] = "ID,DisplayName,Icon,Gender,HandL,HandR,ForeArmL,ForeArmR,Status\nstring key,string,string,int,string,string,string,string,int",
        ["AvatarSkinColor"] = "ID,DisplayName,Gender,ColorStr,Status\nstring key,string,int,string,int",
        ["AvatarOrnament"] = "ID,DisplayName,OrnamentType,BoneType,Gender,ResourcePath,Icon,HairStyle,Status\nstring key,string,string,array<string>,int,array<string>,string,int,int",
        ["AvatarFbxSetting"] = "ID,ResPath,MainTex,NormalTex,Material,IsShowSkin,ResorceFrom\nstring key,string,string,string,string,bool,string",
        ["AvatarBones"] = "ID,DisplayName,BoneName,ParentBoneName\nstring key,string,string,string",
        ["AvatarBoneSkin"] = "ID,BoneName,MaleSkin,FemaleSkin\nstring key,string,string,string",
        ["HandAnimation"] = "Name,HandLFolder,HandRFolder\nstring key,string,string",
        ["AvatarRandomSuits"] = "ID,Gender,Face,Hair,SkinColor,Clothes,Trousers,Shoes,Hands,HeadAccessory,NeckAccessory,ShouldersAccessory,BodyAccessory,HandsAccessory,WaistAccessory,LegsAccessory,SpecialAccessory,UpperArmGuardAccessory,ShoulderArmorAccessory,ChestArmorAccessory,FaceAccessory\nstring key,int,string,string,string,string,string,string,string,string,string,string,string,string,string,string,string,string,string,string,string",
    };

    private readonly bool _resetsClient;

    /// <summary>With <paramref name="resetsClient"/> false the tables join a running session (a test of the engine's callbacks) and leave it as it is.</summary>
    public AvatarTables(bool resetsClient = true)
    {
        _resetsClient = resetsClient;
        if (resetsClient)
            ClientState.Reset();
        var setting = new ClientImportSetting { csvFolderPath = $"Assets/Resources/{Folder}/" };
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => setting);
        foreach (var table in s_headers.Keys)
            Rows(table);
    }

    /// <summary>The table's text: its header rows, then these rows (whole CSV lines, in order).</summary>
    public void Rows(string table, params string[] rows)
    {
        var text = string.Join('\n', [s_headers[table], .. rows]) + "\n";
        BuiltinResources.Register($"{Folder}/{table}", () => text);
    }

    public void Dispose()
    {
        BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => new object());
        if (_resetsClient)
            ClientState.Reset();
    }
}
