namespace SevenAges.Engine.Raylib;

/// <summary>
/// Makes glyph atlases on a thread of its own: the glyphs rasterised and packed, premultiplied and their table built,
/// all on the CPU, so a text size met for the first time in play leaves the main thread only the texture's upload.
/// Sizes wanted for drawing now go before sizes made ahead. Asking and waiting allocate nothing on the asking thread.
/// </summary>
sealed class AtlasMaker : IDisposable
{
    public struct Job
    {
        public string path;
        public int size;
        public float ascentShare, emPerLine;
        public int[] codepoints;
        /// <summary>Which set of characters <see cref="codepoints"/> was: an atlas made from an older set is stale.</summary>
        public int version;
    }

    public struct Made
    {
        public Job job;
        /// <summary>Null when the file could not be rasterised.</summary>
        public GlyphAtlas? atlas;
    }

    readonly object gate = new();
    readonly Queue<Job> now = new(32), ahead = new(64);
    readonly HashSet<(string, int, int)> begun = new(64);
    readonly List<Made> made = new(32);
    Thread? thread;
    bool stopping, busy;
    volatile int madeCount;

    public void Ask(in Job job, bool wantedNow)
    {
        lock (gate)
        {
            if (stopping) return;
            (wantedNow ? now : ahead).Enqueue(job);
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Glyph atlases" };
                thread.Start();
            }
            else Monitor.Pulse(gate);
        }
    }

    /// <summary>One atlas the thread has finished, if any; its texture is still to be uploaded.</summary>
    public bool TryTake(out Made result)
    {
        result = default;
        if (madeCount == 0) return false;
        lock (gate)
        {
            if (made.Count == 0) return false;
            result = made[0];
            made.RemoveAt(0);
            madeCount = made.Count;
            return true;
        }
    }

    /// <summary>Waits for the atlas of that file, size and set of characters, asked for before; false if the maker
    /// stopped or it took longer than <paramref name="timeoutMs"/>.</summary>
    public bool WaitFor(string path, int size, int version, int timeoutMs, out Made result)
    {
        long until = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (!stopping)
            {
                for (int i = 0; i < made.Count; i++)
                {
                    var m = made[i];
                    if (m.job.size != size || m.job.version != version || m.job.path != path) continue;
                    result = m;
                    made.RemoveAt(i);
                    madeCount = made.Count;
                    return true;
                }
                long left = until - Environment.TickCount64;
                if (left <= 0) break;
                Monitor.Wait(gate, (int)left);
            }
        }
        result = default;
        return false;
    }

    /// <summary>Waits until every job asked so far is finished (for tests).</summary>
    public void WaitIdle()
    {
        while (true)
        {
            lock (gate) if (now.Count == 0 && ahead.Count == 0 && !busy) return;
            Thread.Sleep(1);
        }
    }

    void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                busy = false;
                while (!stopping && now.Count == 0 && ahead.Count == 0) Monitor.Wait(gate);
                if (stopping) return;
                job = now.Count > 0 ? now.Dequeue() : ahead.Dequeue();
                // Asked for ahead and then wanted now: made once.
                if (!begun.Add((job.path, job.size, job.version))) continue;
                busy = true;
            }
            GlyphAtlas? atlas = null;
            try
            {
                atlas = FontAtlases.Rasterise(job.path, job.size, job.codepoints, job.ascentShare, job.emPerLine);
            }
            catch (Exception e)
            {
                Log.Warning("Font " + job.path + " could not be rasterised: " + e.Message);
            }
            lock (gate)
            {
                if (stopping)
                {
                    if (atlas != null) FontAtlases.Free(atlas);
                    return;
                }
                made.Add(new Made { job = job, atlas = atlas });
                madeCount = made.Count;
                Monitor.PulseAll(gate);
            }
        }
    }

    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join();
        foreach (var m in made) if (m.atlas != null) FontAtlases.Free(m.atlas);
        made.Clear();
        madeCount = 0;
    }
}
