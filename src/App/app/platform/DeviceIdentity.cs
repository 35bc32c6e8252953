using System.Net.NetworkInformation;
using System.Security.Cryptography;

namespace Container.PlatformSystem;

/// <summary>A stable identifier of this machine: a hardware address, or one generated once and kept in the data folder.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-sn";

    /// <summary>12 upper-case hex digits.</summary>
    public static string Get(string dataFolder, Func<IEnumerable<NetworkInterface>>? interfaces = null)
    {
        string? mac = HardwareAddress(interfaces ?? NetworkInterface.GetAllNetworkInterfaces);
        return mac ?? SavedOrNew(dataFolder);
    }

    /// <summary>The address of the first physical interface by name, so the answer does not change with link state.</summary>
    internal static string? HardwareAddress(Func<IEnumerable<NetworkInterface>> interfaces)
    {
        try
        {
            return interfaces()
                .Where(n => n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                .Select(n => (n.Name, Bytes: n.GetPhysicalAddress().GetAddressBytes()))
                .Where(a => a.Bytes.Length == 6 && a.Bytes.Any(b => b != 0) && (a.Bytes[0] & 0x01) == 0)
                .OrderBy(a => IsVirtual(a.Name)).ThenBy(a => a.Name, StringComparer.Ordinal)
                .Select(a => Convert.ToHexString(a.Bytes))
                .FirstOrDefault();
        }
        catch (NetworkInformationException)
        {
            return null;
        }
    }

    static bool IsVirtual(string name) =>
        name.StartsWith("docker", StringComparison.Ordinal) || name.StartsWith("veth", StringComparison.Ordinal)
        || name.StartsWith("br-", StringComparison.Ordinal) || name.StartsWith("virbr", StringComparison.Ordinal);

    static string SavedOrNew(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            string saved = File.ReadAllText(path).Trim();
            if (saved.Length == 12 && saved.All(Uri.IsHexDigit)) return saved.ToUpperInvariant();
        }
        var bytes = RandomNumberGenerator.GetBytes(6);
        // Locally administered, unicast: never collides with a real vendor's address.
        bytes[0] = (byte)((bytes[0] | 0x02) & 0xFE);
        string id = Convert.ToHexString(bytes);
        Directory.CreateDirectory(dataFolder);
        string temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
        return id;
    }
}
