namespace Frostbrush.Bench.Backend;

/// <summary>The largest size a SQLite database's write-ahead log reaches while it is watched, sampled every few milliseconds.</summary>
internal sealed class WalWatch : IDisposable
{
    private readonly string wal;
    private readonly Timer timer;
    private long peak;

    public WalWatch(string databaseFile)
    {
        wal = databaseFile + "-wal";
        timer = new Timer(_ => Sample(), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(5));
    }

    public long PeakBytes
    {
        get
        {
            Sample();
            return Interlocked.Read(ref peak);
        }
    }

    private void Sample()
    {
        var info = new FileInfo(wal);
        var size = info.Exists ? info.Length : 0;
        long seen;
        while (size > (seen = Interlocked.Read(ref peak)) && Interlocked.CompareExchange(ref peak, size, seen) != seen)
        {
        }
    }

    public void Dispose() => timer.Dispose();
}
