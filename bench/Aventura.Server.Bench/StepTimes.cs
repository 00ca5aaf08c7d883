/*
 * Listens to the server's upload instruments through a MeterListener and sorts the values into one
 * histogram per step. The constructor subscribes at once, Start and Stop merely open and close the
 * gate, and Print reads the histograms, so it belongs after Stop. Measurements come in on the
 * threads that record them, so a Step is updated with interlocked operations instead of a lock. It
 * hears instruments of its own process only.
 */
using System.Diagnostics.Metrics;
using Aventura.Server.Web;

namespace Aventura.Server.Bench;

/// <summary>The server's own upload step timings, gathered while a run lasts: mean, 99th percentile and slowest per step.</summary>
sealed class StepTimes : IDisposable
{
    const double BucketMs = 0.01;
    const int Buckets = 50_000;

    sealed class Step
    {
        /// <summary>
        /// Buckets of 0.01 reach up to 500; the one extra slot at the end collects everything
        /// longer.
        /// </summary>
        public readonly long[] Counts = new long[Buckets + 1];
        public long Micros;
        public long Count;

        public void Add(double ms)
        {
            // 1.237 ms lands in bucket 123. The index is capped, so a very slow step is counted in
            // the last slot rather than falling outside the array.
            Interlocked.Increment(ref Counts[Math.Min(Buckets, (int)(ms / BucketMs))]);
            Interlocked.Add(ref Micros, (long)(ms * 1000));
            Interlocked.Increment(ref Count);
        }

        /// <summary>
        /// Micros holds thousandths of the recorded value, so the mean is exact to that step and
        /// does not depend on the buckets.
        /// </summary>
        public double Mean => Count == 0 ? 0 : Micros / 1000.0 / Count;

        public double P99 => Share(0.99);

        public double Max => Share(1);

        /// <summary>
        /// Walks up the buckets until the running count reaches the share, and returns that
        /// bucket's lower edge. With 200 values, P99 looks for the 198th. Max looks for the last
        /// value, and so reports at most 500.
        /// </summary>
        double Share(double share)
        {
            var goal = (long)Math.Ceiling(Count * share);
            long seen = 0;
            for (var i = 0; i <= Buckets; i++)
                if ((seen += Counts[i]) >= goal)
                    return i * BucketMs;
            return Buckets * BucketMs;
        }
    }

    /// <summary>
    /// Sets both what is counted and the order of printing. An instrument missing here is ignored,
    /// and the names must match the server's exactly.
    /// </summary>
    static readonly (string Instrument, string Label)[] Names =
    [
        ("aventura.upload.session", "session check"),
        ("aventura.upload.rate", "key lookup and rate (PostgreSQL: and insert)"),
        ("aventura.upload.rows", "insert"),
        ("aventura.upload.keep", "whole keep (with the queue and the commit)"),
        ("aventura.upload.batch", "writer's batch: uploads"),
        ("aventura.upload.batch.work", "writer's batch: statements (PostgreSQL: + commit)"),
        ("aventura.upload.commit", "writer's batch: its commit"),
        ("aventura.upload.flush", "SQLite: a flush of the log to the disk"),
        ("aventura.upload.restart", "SQLite: the writer's copy of the log's end"),
    ];

    /// <summary>
    /// Filled once and not changed afterwards, so the measuring threads can look steps up without a
    /// lock.
    /// </summary>
    readonly Dictionary<string, Step> steps = Names.ToDictionary(n => n.Instrument, _ => new Step());
    readonly MeterListener listener = new();
    volatile bool on;

    public StepTimes()
    {
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == UploadTimings.MeterName)
                l.EnableMeasurementEvents(instrument);
        };
        // Receives measurements recorded as double; another number type would need its own
        // callback.
        listener.SetMeasurementEventCallback<double>((instrument, value, _, _) =>
        {
            if (on && steps.TryGetValue(instrument.Name, out var step))
                step.Add(value);
        });
        // Start reports the instruments that already exist, so both callbacks have to be set
        // before it.
        listener.Start();
    }

    public void Start() => on = true;

    public void Stop() => on = false;

    public void Print(string indent)
    {
        foreach (var (instrument, label) in Names)
        {
            var step = steps[instrument];
            // A batch is measured in uploads, not milliseconds; two spaces keep the columns in
            // line.
            var unit = instrument == "aventura.upload.batch" ? "  " : "ms";
            Console.WriteLine(step.Count == 0
                ? $"{indent}{label,-44} (in the step above)"
                : $"{indent}{label,-44} mean {step.Mean,6:F2} {unit}, p99 {step.P99,6:F2} {unit}, max {step.Max,6:F2} {unit}"
                  + (instrument switch
                  {
                      "aventura.upload.batch" => $", {step.Count} batches",
                      "aventura.upload.restart" => $", {step.Count} times",
                      _ => "",
                  }));
        }
    }

    public void Dispose() => listener.Dispose();
}
