using System.Diagnostics;
using System.Runtime.InteropServices;
using Aventura.Server.Web;
using Microsoft.Win32.SafeHandles;

namespace Aventura.Server.Storage;

/// <summary>
/// Makes the SQLite writer's commits durable behind it, so its next batch need not wait for the disk. The writer
/// commits with synchronous=NORMAL: the commit is whole in the write-ahead log file, but perhaps only in the
/// operating system's memory, which a crash of this process does not lose and a power cut does. Each batch
/// hands its answers here, and they are given only after the log file was flushed to the disk; a flush takes
/// every commit made before it began, so one flush answers every batch committed while the last one ran.
/// SQLite still flushes the log itself before it copies the log back into the database, so the database file
/// never holds what the log on the disk does not.
/// <para>
/// The writer's connection stays open for the flusher's whole life, so SQLite never removes the log file this
/// one has open. Should a flush fail, what the log held may be lost whatever later flushes say (the operating
/// system may drop the pages it could not write), so from then on no write is answered as done: every answer
/// fails until the server is started again, which recovers the database from what reached the disk.
/// </para>
/// </summary>
sealed class WalFlusher : IDisposable
{
    readonly SafeFileHandle log;
    readonly Action<SafeFileHandle> flush;
    readonly object gate = new();
    readonly Thread thread;
    List<Action<Exception?>> due = [];
    List<Action<Exception?>> spare = [];
    Exception? broken;
    bool stopping;

    WalFlusher(SafeFileHandle log, Action<SafeFileHandle> flush)
    {
        this.log = log;
        this.flush = flush;
        thread = new Thread(Loop) { IsBackground = true, Name = "SQLite log flusher" };
        thread.Start();
    }

    /// <summary>
    /// A flusher of the log beside <paramref name="databasePath"/>, or null when that file cannot be opened;
    /// <paramref name="flush"/> stands in for the flush to the disk in tests.
    /// </summary>
    public static WalFlusher? Open(string databasePath, Action<SafeFileHandle>? flush = null)
    {
        try
        {
            // Never created here: SQLite made it when the writer's connection first read in WAL mode.
            return new WalFlusher(File.OpenHandle(databasePath + "-wal", FileMode.Open, FileAccess.ReadWrite,
                FileShare.ReadWrite | FileShare.Delete), flush ?? Flush);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Gives <paramref name="answer"/> (null: durable; else why not) once all that is committed now is on the disk.</summary>
    public void After(Action<Exception?> answer)
    {
        lock (gate)
        {
            if (broken is null && !stopping)
            {
                due.Add(answer);
                Monitor.Pulse(gate);
                return;
            }
        }
        answer(broken ?? new ObjectDisposedException(nameof(WalFlusher)));
    }

    void Loop()
    {
        while (true)
        {
            List<Action<Exception?>> now;
            lock (gate)
            {
                while (due.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (due.Count == 0)
                    return;
                now = due;
                due = spare;
            }
            Exception? failure = null;
            try
            {
                if (broken is null)
                {
                    var start = Stopwatch.GetTimestamp();
                    flush(log);
                    UploadTimings.Flush.Since(start);
                }
            }
            catch (Exception e)
            {
                failure = new IOException("The database's write-ahead log could not be flushed to the disk.", e);
                lock (gate)
                    broken = failure;
            }
            foreach (var answer in now)
                answer(broken ?? failure);
            now.Clear();
            lock (gate)
                spare = now;
        }
    }

    static void Flush(SafeFileHandle file)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.FlushToDisk(file);
            return;
        }
        // The file's data and what is needed to read it back, not its times: the log is mostly rewritten in
        // place, so this rarely waits for the file system's own journal.
        var added = false;
        file.DangerousAddRef(ref added);
        try
        {
            if (fdatasync((int)file.DangerousGetHandle()) != 0)
                throw new IOException($"fdatasync failed with error {Marshal.GetLastPInvokeError()}");
        }
        finally
        {
            if (added)
                file.DangerousRelease();
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int fdatasync(int fd);

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }
        thread.Join();
        log.Dispose();
    }
}
