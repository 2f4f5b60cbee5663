using System.Diagnostics;

namespace SevenAges.Engine;

/// <summary>
/// Saves one model to its file without holding up the caller. <see cref="Save"/> writes the graph into a buffer
/// this writer keeps, on the caller's thread, so the file holds the model exactly as it was at the call; a worker
/// then writes the buffer through <see cref="SafeFile.WriteAllBytes"/> (temporary file, flushed, moved over the
/// save), so a kill at any moment leaves the old file or the new one. Files are written one at a time, in the
/// order of the saves; a save handed over while an older one still waits for the worker replaces it, so the
/// newest is always the one left on disk. <see cref="Wait"/> blocks until every save handed over is on disk;
/// what each write came to is taken with <see cref="TryTakeResult"/> on the caller's thread.
/// One caller thread at a time.
/// </summary>
public sealed class SaveFileWriter<T> : IThreadPoolWorkItem where T : class
{
    public delegate void FileWrite(string path, ReadOnlySpan<byte> bytes);

    /// <summary>What a write came to: the seconds from the save's call to the file on disk, or the failure.</summary>
    public readonly record struct Result(string path, double seconds, Exception? error);

    // Results nobody takes are dropped past this many.
    const int KeptResults = 32;

    readonly SaveTypePolicy policy = SaveTypePolicy.For(typeof(T));
    readonly object gate = new();
    readonly Stack<SaveBuffer> free = new();
    readonly Queue<Result> results = new();
    NrbfWriter? writer;
    (SaveBuffer buffer, string path, long started)? pending;
    bool running, prepared;

    /// <summary>How a buffer reaches the disk; tests slow it down or make it fail.</summary>
    public FileWrite writeFile = SafeFile.WriteAllBytes;

    /// <summary>On a worker, once: builds and compiles the typed writing steps (a fraction of a second, once a
    /// process) and makes the writer's tables and a buffer for saves of about this many bytes, so that the first
    /// save does none of it.</summary>
    public void Prepare(int expectedBytes)
    {
        lock (gate)
        {
            if (prepared) return;
            prepared = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.self.PrepareNow(state.size), (self: this, size: Math.Max(0, expectedBytes)), preferLocal: false);
    }

    void PrepareNow(int size)
    {
        try
        {
            NrbfWriter.WarmUp(policy);
            var made = new NrbfWriter(policy, size);
            var buffer = new SaveBuffer { data = new byte[size + size / 8] };
            lock (gate)
            {
                writer ??= made;
                if (free.Count == 0) free.Push(buffer);
            }
        }
        catch (Exception e) { Log.Warning("The save writer could not be prepared: " + e.Message); }
    }

    /// <summary>Writes the graph now and hands it to the worker, which replaces the file with it. Throws what the
    /// graph's writing throws, and a graph larger than the reader takes (nothing is handed over then, so the file
    /// on disk stays one that loads); the file's own failures come back as results.</summary>
    public void Save(string path, T root)
    {
        ArgumentNullException.ThrowIfNull(root);
        long started = Stopwatch.GetTimestamp();
        var buffer = Write(root);
        if (buffer.length > SaveFormat.MaxFileBytes)
        {
            int bytes = buffer.length;
            Return(buffer);
            throw new SaveFormatException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "The save would take {0:N0} bytes, more than the {1} MB the game reads back; the file on disk is kept",
                bytes, SaveFormat.MaxFileBytes / (1024 * 1024)));
        }
        lock (gate)
        {
            if (pending is { } older) free.Push(older.buffer);
            pending = (buffer, path, started);
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>The same bytes a save would write, into the stream, on the caller's thread.</summary>
    public void WriteTo(Stream stream, T root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var buffer = Write(root);
        try { stream.Write(buffer.Span); }
        finally { Return(buffer); }
    }

    /// <summary>Blocks until every save handed over is on disk (or failed).</summary>
    public void Wait()
    {
        lock (gate)
            while (running) Monitor.Wait(gate);
    }

    public bool TryTakeResult(out Result result)
    {
        lock (gate) return results.TryDequeue(out result);
    }

    SaveBuffer Write(T root)
    {
        SaveBuffer? buffer;
        NrbfWriter w;
        lock (gate)
        {
            free.TryPop(out buffer);
            w = writer ??= new NrbfWriter(policy);
        }
        buffer ??= new SaveBuffer();
        try
        {
            w.Write(root, buffer);
            return buffer;
        }
        catch
        {
            Return(buffer);
            throw;
        }
    }

    void Return(SaveBuffer buffer)
    {
        lock (gate) free.Push(buffer);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            (SaveBuffer buffer, string path, long started) job;
            lock (gate)
            {
                if (pending is not { } next)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = next;
                pending = null;
            }
            Exception? error = null;
            try { writeFile(job.path, job.buffer.Span); }
            catch (Exception e) { error = e; }
            var result = new Result(job.path, Stopwatch.GetElapsedTime(job.started).TotalSeconds, error);
            lock (gate)
            {
                free.Push(job.buffer);
                results.Enqueue(result);
                if (results.Count > KeptResults) results.Dequeue();
            }
        }
    }
}
