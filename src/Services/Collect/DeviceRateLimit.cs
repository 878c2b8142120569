namespace Services.Collect;

/// <summary>
/// At most N report posts per device and minute (a sliding count per whole
/// minute), so one broken or hostile client cannot fill the store. Tracks a
/// bounded number of devices; when full, the entries of past minutes go first,
/// then the table starts afresh rather than grow.
/// </summary>
public sealed class DeviceRateLimit
{
    private readonly int _perMinute;
    private readonly int _maxDevices;
    private readonly Dictionary<string, (long Minute, int Count)> _devices = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public DeviceRateLimit(int perMinute, int maxDevices)
    {
        _perMinute = perMinute;
        _maxDevices = maxDevices;
    }

    /// <summary>Counts one post of <paramref name="device"/> at <paramref name="nowMs"/>; false when it is over the limit.</summary>
    public bool TryTake(string device, long nowMs)
    {
        var minute = nowMs / 60_000;
        lock (_gate)
        {
            if (_devices.TryGetValue(device, out var entry) && entry.Minute == minute)
            {
                if (entry.Count >= _perMinute) return false;
                _devices[device] = (minute, entry.Count + 1);
                return true;
            }
            if (_devices.Count >= _maxDevices && !_devices.ContainsKey(device)) Evict(minute);
            _devices[device] = (minute, 1);
            return true;
        }
    }

    private void Evict(long minute)
    {
        foreach (var (key, value) in _devices)
            if (value.Minute != minute) _devices.Remove(key);
        if (_devices.Count >= _maxDevices) _devices.Clear();
    }
}
