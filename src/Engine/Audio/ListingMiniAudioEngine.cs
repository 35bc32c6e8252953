using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using SoundFlow.Backends.MiniAudio;
using SoundFlow.Structs;

namespace PemiLumo.Engine.Audio;

/// <summary>
/// The miniaudio engine with a device list that survives devices coming and going. The stock listing asks the
/// sound server about every device after listing them; when one vanishes in between (a sink unloaded, a
/// microphone unplugged) the server answers with no record and the native library reads through a null
/// pointer, killing the process. Plain enumeration handles that answer, so only it is used: names, ids and
/// the default flag are all this engine needs.
/// </summary>
internal sealed class ListingMiniAudioEngine : MiniAudioEngine
{
    /// <summary>Sizes of miniaudio 0.11's ma_device_info: the id union, then the name, then the default flag.</summary>
    private const int IdBytes = 256;
    private const int NameBytes = 256;
    private const int IsDefaultOffset = IdBytes + NameBytes;
    private const int InfoBytes = 1544;

    private static readonly FieldInfo? ContextField = typeof(MiniAudioEngine).GetField("_context", BindingFlags.Instance | BindingFlags.NonPublic);

    private readonly object _gate = new();

    /// <summary>Device ids handed out in <see cref="DeviceInfo.Id"/>, one copy per distinct id, alive as long as the engine.</summary>
    private readonly Dictionary<string, IntPtr> _ids = [];
    private bool _disposed;

    public override void UpdateAudioDevicesInfo()
    {
        // Field initialisers run before the base constructor, which lists devices: _gate and _ids are set.
        lock (_gate)
        {
            if (_disposed) return;
            var context = ContextField?.GetValue(this) is IntPtr c ? c : IntPtr.Zero;
            if (context == IntPtr.Zero)
            {
                PlaybackDevices = [];
                CaptureDevices = [];
                return;
            }
            if (ma_context_get_devices(context, out var playback, out uint playbackCount, out var capture, out uint captureCount) != 0)
                throw new InvalidOperationException("the sound devices could not be listed");
            PlaybackDevices = Copy(playback, playbackCount);
            CaptureDevices = Copy(capture, captureCount);
        }
    }

    private DeviceInfo[] Copy(IntPtr infos, uint count)
    {
        var list = new DeviceInfo[count];
        for (int i = 0; i < count; i++)
        {
            var info = infos + i * InfoBytes;
            list[i] = new DeviceInfo
            {
                Id = KeepId(info),
                Name = ReadName(info + IdBytes),
                IsDefault = Marshal.ReadInt32(info + IsDefaultOffset) != 0,
                SupportedDataFormats = [],
            };
        }
        return list;
    }

    /// <summary>The enumeration's own records are rewritten by the next listing, so ids are copied out.</summary>
    private IntPtr KeepId(IntPtr id)
    {
        var bytes = new byte[IdBytes];
        Marshal.Copy(id, bytes, 0, IdBytes);
        string key = Convert.ToBase64String(bytes);
        if (_ids.TryGetValue(key, out var kept)) return kept;
        kept = Marshal.AllocHGlobal(IdBytes);
        Marshal.Copy(bytes, 0, kept, IdBytes);
        _ids[key] = kept;
        return kept;
    }

    private static string ReadName(IntPtr name)
    {
        var bytes = new byte[NameBytes];
        Marshal.Copy(name, bytes, 0, NameBytes);
        int end = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, end < 0 ? NameBytes : end);
    }

    /// <summary>Listing and closing the context are serialised: no listing runs on a context being freed.</summary>
    protected override void CleanupBackend()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            base.CleanupBackend();
            foreach (var id in _ids.Values) Marshal.FreeHGlobal(id);
            _ids.Clear();
        }
    }

    [DllImport("miniaudio")]
    private static extern int ma_context_get_devices(IntPtr context, out IntPtr playback, out uint playbackCount, out IntPtr capture, out uint captureCount);
}
