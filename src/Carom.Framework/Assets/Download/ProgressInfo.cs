using System;
using System.Globalization;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Assets.Download;

/// <summary>
/// How far a download is: bytes done of the total, files done of the count, and the speed in
/// bytes per second averaged over the last one to two seconds (two sample points, the recent one
/// renewed once a second has passed since it was taken).
/// </summary>
public class ProgressInfo : IMulProgress
{
    private readonly Func<long> clock;
    private long _totalSize;
    private long _completedSize;
    private float _speed;
    private long _lastTime;
    private long _lastValue;
    private long _lastTime2;
    private long _lastValue2;

    public ProgressInfo()
        : this(0, 0)
    {
    }

    public ProgressInfo(long totalSize, long completedSize)
        : this(totalSize, completedSize, static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())
    {
    }

    /// <summary>With <paramref name="clock"/> giving the time in whole milliseconds.</summary>
    internal ProgressInfo(long totalSize, long completedSize, Func<long> clock)
    {
        this.clock = clock;
        _totalSize = totalSize;
        _completedSize = completedSize;
        long now = clock();
        _lastTime = _lastTime2 = now;
        _lastValue = _lastValue2 = completedSize;
    }

    public int TotalCount { get; set; }

    public int CompletedCount { get; set; }

    public long TotalSize
    {
        get => _totalSize;
        set => _totalSize = value;
    }

    /// <summary>Bytes done; setting it also renews the speed estimate.</summary>
    public long CompletedSize
    {
        get => _completedSize;
        set
        {
            _completedSize = value;
            OnUpdate();
        }
    }

    /// <summary>Done ÷ total, or 0 while the total is below one byte.</summary>
    public float Progress => _totalSize >= 1 ? (float)((double)_completedSize / _totalSize) : 0f;

    public float Current => _completedSize;

    public float Total => _totalSize;

    /// <summary>Bytes per second.</summary>
    public float Speed => _speed;

    public float GetTotalSize(UNIT unit = UNIT.BYTE) => Scale(_totalSize, unit);

    public float GetCompletedSize(UNIT unit = UNIT.BYTE) => Scale(_completedSize, unit);

    public float GetSpeed(UNIT unit = UNIT.BYTE) => Scale(_speed, unit);

    /// <summary>Renews the speed from the two sample points.</summary>
    public void OnUpdate()
    {
        long now = clock();
        if (now - _lastTime > 999)
        {
            long previousTime = _lastTime;
            long previousValue = _lastValue;
            _lastTime2 = _lastTime;
            _lastValue2 = _lastValue;
            _lastTime = now;
            _lastValue = _completedSize;
            _speed = (_completedSize - previousValue) / ((now - previousTime) / 1000f);
        }
        else
        {
            long span = now - _lastTime2;
            _speed = span <= 0 ? _speed : (_completedSize - _lastValue2) / (span / 1000f);
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} / {1} ", _completedSize, _totalSize);

    private static float Scale(double value, UNIT unit) => unit switch
    {
        UNIT.KB => (float)(value / 1024d),
        UNIT.MB => (float)(value / (1024d * 1024d)),
        UNIT.GB => (float)(value / (1024d * 1024d * 1024d)),
        _ => (float)value,
    };
}
