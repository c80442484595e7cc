using BenchmarkDotNet.Attributes;
using Client.Avatar;
using Client.Avatar.Content;
using Client.Content;
using Client.Content.Tables;
using Client.Core;
using Client.Host;
using DevPlatform;
using DevPlatform.Content;

namespace Platform.Bench;

/// <summary>
/// Dressing the avatar model from the shipped content (the template, the generated tables and the part bundles, built
/// from content/boot and loaded as the client loads them): a whole outfit (the other of two, by turns), the outfit
/// already worn again (read afresh, as a room's member sends it again), re-dressing between two outfits, which must
/// hold no more material copies than one dressing, and the head and body pictures with their PNG encoding.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AvatarDressBenchmarks
{
    private HeadlessHost? _host;
    private string? _storage;
    private AvatarVariationsNew? _avatar;
    private AvatarSuitData? _casual;
    private AvatarSuitData? _dressy;
    private AvatarSuitData? _dressyAgain;
    private bool _dressyNext = true;
    private int _liveCopies;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _storage = Directory.CreateTempSubdirectory("avatar-bench-").FullName;
        RuntimeValue.UseFolders(_storage, _storage);
        var bundles = Path.Combine(BootContent.RequireSources(BootContent.SearchStarts), "bundles");
        foreach (var folder in Directory.EnumerateDirectories(bundles, "avatarhotfix_*"))
            File.WriteAllBytes(Path.Combine(_storage, Path.GetFileName(folder)), BundleWriter.Write(folder));
        ClientImportSetting.RegisterAppSetting();
        AvatarContentResources.Register();
        var manager = AssetbundleResMgr.Create();
        foreach (var name in AvatarBundleLists.InLogin)
            manager.LoadAssetBundle(name, true);
        _avatar = BuiltinResources.Load<SceneObject>(AvatarVariationsNew.ModelPath)!.GetComponent<AvatarVariationsNew>()!;
        _avatar.Init();
        var signUp = AvatarSignUpSuitsDataTable.Create().ValueArray;
        _casual = Suit(signUp[0]);
        _dressy = Suit(signUp[1]);
        _dressyAgain = Suit(signUp[1]);
        _avatar.ResetModelBySuit(_casual);
        _liveCopies = AvatarSession.Current.PartCopies.liveMaterials;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _avatar!.ResetModelBySuit(_casual!); // the outfit the count was taken in
        var grown = AvatarSession.Current.PartCopies.liveMaterials - _liveCopies;
        Console.WriteLine($"// Material copies held after the run beyond one dressing: {grown}");
        _host?.Dispose();
        if (_storage is not null)
            Directory.Delete(_storage, recursive: true);
    }

    [Benchmark(Description = "dress a whole outfit")]
    public void DressOutfit()
    {
        _avatar!.ResetModelBySuit(_dressyNext ? _dressy! : _casual!);
        _dressyNext = !_dressyNext;
    }

    /// <summary>The first call dresses it; every one after wears what is worn already.</summary>
    [Benchmark(Description = "re-dress the outfit worn")]
    public void RedressWorn() => _avatar!.ResetModelBySuit(_dressyAgain!);

    [Benchmark(Description = "100 re-dresses between two outfits", OperationsPerInvoke = 100)]
    public void Redress100()
    {
        // Even turns wear the casual suit and odd ones the dressy suit. Turn 99 leaves the dressy
        // suit on, so the next invocation's first turn is a change of outfit too.
        for (var i = 0; i < 100; i++)
            _avatar!.ResetModelBySuit(i % 2 == 0 ? _casual! : _dressy!);
    }

    [Benchmark(Description = "head and body pictures, PNG-encoded")]
    public int TwoSnapshots()
    {
        var head = Client.Render.Snapshots.ReadBack(AvatarUtil.takeHeadSnapShot(_avatar), AvatarUtil.SnapshotSize, AvatarUtil.SnapshotSize).EncodeToPNG();
        var body = Client.Render.Snapshots.ReadBack(AvatarUtil.takeBodySnapShot(_avatar), AvatarUtil.SnapshotSize, AvatarUtil.SnapshotSize).EncodeToPNG();
        // Both lengths are returned so that the encoded pictures count as used and the work cannot
        // be optimised away.
        return head.Length + body.Length;
    }

    private static AvatarSuitData Suit(AvatarSignUpSuitsDataEntry row)
    {
        var suit = row.Gender == 2 ? AvatarUtil.GetAvatarDefaultFemaleSuit() : AvatarUtil.GetAvatarDefaultMaleSuit();
        // An item's position here is its index in curDressList, so the order must not change. An
        // empty item leaves the default suit's piece in its slot.
        string[] items = [row.Face, row.Hair, "", row.Clothes, row.Trousers, row.Shoes, "", row.SkinColor];
        for (var slot = 0; slot < items.Length; slot++)
        {
            if (items[slot].Length > 0)
                suit.curDressList[slot] = items[slot];
        }
        return suit;
    }
}
