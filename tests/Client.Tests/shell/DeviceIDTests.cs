/*
 * Checks how the device id is made, kept and reported. Off Android, AppScopedId is given a storage
 * folder and keeps a random id there in device_id.txt; on Android, getDeviceID returns the Java
 * library's answer. Each test has its own temporary folder and a log sink that collects text, both
 * undone in Dispose.
 */
using Client.Device;
using Engine;

namespace Client.Tests.Shell;

public sealed class DeviceIDTests : IDisposable
{
    private readonly string _storage = Directory.CreateTempSubdirectory("device-id-").FullName;
    private readonly List<string> _logged = [];
    private readonly Action<LogLevel, string> _previousSink;

    /// <summary>
    /// SetSink returns the sink it replaces, which Dispose needs in order to put logging back.
    /// </summary>
    public DeviceIDTests() => _previousSink = Log.SetSink((_, text) => _logged.Add(text));

    public void Dispose()
    {
        Log.SetSink(_previousSink);
        Directory.Delete(_storage, recursive: true);
    }

    private string IdFile => Path.Combine(_storage, "device_id.txt");

    [Fact]
    public void Off_android_the_id_is_random_kept_in_device_id_txt_and_never_logged()
    {
        var first = DeviceID.AppScopedId(_storage);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(IdFile));
        // The second call must read the file, since a fresh random id would differ.
        Assert.Equal(first, DeviceID.AppScopedId(_storage));
        Assert.DoesNotContain(_logged, line => line.Contains(first, StringComparison.Ordinal));
        Assert.Equal(["device_id.txt"], Directory.GetFiles(_storage).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rejected texts are an empty one, one with colons, 32 upper-case digits, and 31 digits,
    /// one short of the required 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00:1a:2b:3c:4d:5e")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void A_kept_text_that_is_not_such_an_id_is_replaced(string kept)
    {
        File.WriteAllText(IdFile, kept);
        var id = DeviceID.AppScopedId(_storage);
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(IdFile));
    }

    [Fact]
    public void Another_installation_gets_another_id()
    {
        // Both folders are on one machine, so an id derived from the device rather than drawn at
        // random would come out equal.
        var other = Directory.CreateTempSubdirectory("device-id-").FullName;
        try
        {
            Assert.NotEqual(DeviceID.AppScopedId(_storage), DeviceID.AppScopedId(other));
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    /// <summary>
    /// The empty answer is a case of its own: it is passed on as it is, with no fallback to a
    /// random id.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a1b2-emulator")]
    public void On_android_the_id_is_exactly_the_librarys_answer(string answer)
    {
        using var android = new AndroidStandIn();
        android.answers["com.orvane.development.avatarlibrary.DeviceUtils.getEmulatorCompatUniqueId"] = answer;
        Assert.Equal(answer, DeviceID.getDeviceID());
        Assert.Equal(["com.orvane.development.avatarlibrary.DeviceUtils.getEmulatorCompatUniqueId(activity)"], android.calls);
    }

    [Fact]
    public void The_description_is_model_and_brand()
    {
        Assert.EndsWith(",", DeviceID.getDeviceInfo());
        using var android = new AndroidStandIn();
        android.answers["com.orvane.development.avatarlibrary.DeviceUtils.getSystemModel"] = "Pixel 9";
        android.answers["android.os.Build.BRAND"] = "google";
        Assert.Equal("Pixel 9,google", DeviceID.getDeviceInfo());
        Assert.Contains("brand=google, deviceModel and=Pixel 9, other:" + DeviceID.DeviceModel(), _logged);
    }
}
