using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Aventura.Server.Web;

/// <summary>
/// How long each step of an upload takes, in milliseconds, as .NET metrics (meter "Aventura.Server.Uploads";
/// read with dotnet-counters or a MeterListener): the session check, then inside the keeping transaction the
/// key with the student's rate, and the rows, and the whole keep (with the wait for the database and the commit).
/// Nothing is spent when nobody listens.
/// </summary>
public static class UploadTimings
{
    public const string MeterName = "Aventura.Server.Uploads";

    static readonly Meter Meter = new(MeterName);

    public static readonly Histogram<double> Session = Meter.CreateHistogram<double>("aventura.upload.session", "ms");
    public static readonly Histogram<double> Rate = Meter.CreateHistogram<double>("aventura.upload.rate", "ms");
    public static readonly Histogram<double> Rows = Meter.CreateHistogram<double>("aventura.upload.rows", "ms");
    public static readonly Histogram<double> Keep = Meter.CreateHistogram<double>("aventura.upload.keep", "ms");

    /// <summary>Per batch of the store's writer: the uploads it held, the time of its statements, and of its commit.</summary>
    public static readonly Histogram<double> BatchSize = Meter.CreateHistogram<double>("aventura.upload.batch", "uploads");
    public static readonly Histogram<double> BatchWork = Meter.CreateHistogram<double>("aventura.upload.batch.work", "ms");
    public static readonly Histogram<double> Commit = Meter.CreateHistogram<double>("aventura.upload.commit", "ms");

    /// <summary>SQLite: one flush of the log to the disk, which answers the batches committed before it.</summary>
    public static readonly Histogram<double> Flush = Meter.CreateHistogram<double>("aventura.upload.flush", "ms");

    /// <summary>SQLite: the writer's copy of the end of a long log back into the database, between two batches, so the log starts again.</summary>
    public static readonly Histogram<double> Restart = Meter.CreateHistogram<double>("aventura.upload.restart", "ms");

    /// <summary>Records the time since <paramref name="start"/> (a <see cref="Stopwatch"/> timestamp) and answers now.</summary>
    public static long Since(this Histogram<double> step, long start)
    {
        var now = Stopwatch.GetTimestamp();
        if (step.Enabled)
            step.Record(Stopwatch.GetElapsedTime(start, now).TotalMilliseconds);
        return now;
    }
}
