using System.Runtime.ExceptionServices;

namespace Ropeway.Engine.Store;

/// <summary>
/// Puts a store's writes on the disk from a thread of its own, one at a time, so that a flush to the disk and a
/// rename never hold up a frame. Each write holds the whole store, so only the newest one waiting is kept: it
/// stands for every older one (the last state is always written, and an older state never after a newer one).
/// A fault the write does not handle itself (a fault in the store's code) ends the thread's work and is thrown
/// again on the caller's thread at its next <see cref="Hand"/> or <see cref="Flush"/>.
/// </summary>
internal sealed class StoreWriter
{
    private readonly object gate = new();
    private readonly Action<KeyValuePair<string, int>[]> write;
    private readonly Thread thread;
    private KeyValuePair<string, int>[]? waiting;
    private bool busy;
    private ExceptionDispatchInfo? fault;

    /// <param name="write">Puts one whole state (its values, in order) on the disk; runs on the writer's thread.</param>
    public StoreWriter(Action<KeyValuePair<string, int>[]> write)
    {
        this.write = write;
        // A background thread: it never keeps a game from ending, so every way out flushes first (see Flush).
        thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
        thread.Start();
    }

    public bool OnWriterThread => Thread.CurrentThread == thread;

    /// <summary>True while no write waits or runs.</summary>
    public bool Idle
    {
        get
        {
            lock (gate)
                return waiting == null && !busy;
        }
    }

    /// <summary>Hands the whole state over; a state still waiting is dropped for it.</summary>
    public void Hand(KeyValuePair<string, int>[] contents)
    {
        lock (gate)
        {
            fault?.Throw();
            waiting = contents;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every state handed over so far is written (or its write has failed and said so).</summary>
    public void Flush()
    {
        if (OnWriterThread)
            return;
        lock (gate)
        {
            while ((waiting != null || busy) && fault == null)
                Monitor.Wait(gate);
            fault?.Throw();
        }
    }

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, int>[] next;
            lock (gate)
            {
                while (waiting == null)
                    Monitor.Wait(gate);
                next = waiting;
                waiting = null;
                busy = true;
            }

            try
            {
                write(next);
            }
            catch (Exception e)
            {
                lock (gate)
                {
                    fault = ExceptionDispatchInfo.Capture(e);
                    busy = false;
                    Monitor.PulseAll(gate);
                }

                return;
            }

            lock (gate)
            {
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }
}
