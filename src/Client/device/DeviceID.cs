using System.Security.Cryptography;
using Engine;
using Client.Core;

namespace Client.Device;

/// <summary>The device's identifier for the login page, and its description for the engine.</summary>
public static class DeviceID
{
    public const string DeviceIdFile = "device_id.txt";
    private const int IdLength = 32;
    private const string LinuxProductFile = "/sys/devices/virtual/dmi/id/product_name";

    /// <summary>
    /// On Android the app library's answer, as it gives it. Elsewhere an id of this app's own: random,
    /// made once and kept in the storage folder, so no hardware address leaves the machine. It is never
    /// written to the log.
    /// </summary>
    public static string getDeviceID() => AndroidLibrary.isAndroid ? getAndroidDeviceID() : AppScopedId(RuntimeValue.StoragePath);

    public static string getAndroidDeviceID() => AndroidLibrary.GetEmulatorCompatUniqueId();

    public static object GetCurrentClientActivity() => AndroidLibrary.bridge.currentActivity;

    /// <summary>Model and brand joined by a comma; a desktop reports no brand.</summary>
    public static string getDeviceInfo()
    {
        if (!AndroidLibrary.isAndroid)
            return DeviceModel() + ",";
        var model = AndroidLibrary.GetSystemModel();
        var brand = AndroidLibrary.GetBrand();
        Log.Info("brand=" + brand + ", deviceModel and=" + model + ", other:" + DeviceModel());
        return model + "," + brand;
    }

    /// <summary>The machine's model as the system names it, else the machine's name.</summary>
    public static string DeviceModel()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(LinuxProductFile))
            {
                var model = File.ReadAllText(LinuxProductFile).Trim();
                if (model.Length > 0)
                    return model;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // An unreadable model falls back to the machine's name.
        }
        return Environment.MachineName;
    }

    /// <summary>The id kept in <paramref name="storageFolder"/>; a missing or unreadable one is replaced by a new one.</summary>
    internal static string AppScopedId(string storageFolder)
    {
        var path = Path.Combine(storageFolder, DeviceIdFile);
        var kept = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        if (IsAppScopedId(kept))
            return kept;
        var made = RandomNumberGenerator.GetHexString(IdLength, lowercase: true);
        ReplacingFile.WriteAllText(path, made);
        return made;
    }

    private static bool IsAppScopedId(string text) => text.Length == IdLength && text.All(char.IsAsciiHexDigitLower);
}
