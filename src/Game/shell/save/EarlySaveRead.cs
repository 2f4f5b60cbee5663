using SevenAges.Engine;

namespace SevenAges.Game;

/// <summary>
/// The save read and decoded on a worker before the game needs it: the launcher starts it before the scene is
/// built, so the window opens while it runs. The load takes it once, and only if the file still holds the bytes
/// it was decoded from.
/// </summary>
public sealed class EarlySaveRead
{
    Task<(byte[] bytes, GameDataModel model)>? task;
    string? path;

    public static EarlySaveRead Of(World world) => world.GetService(static _ => new EarlySaveRead());

    /// <summary>Starts reading the file at this path, unless a read has started already or there is no file.</summary>
    public void Begin(string path)
    {
        if (task != null || !File.Exists(path)) return;
        this.path = path;
        task = Task.Run(() =>
        {
            var bytes = SaveFormat.ReadFileBytes(path);
            return (bytes, SaveFormat.Read<GameDataModel>(bytes));
        });
    }

    /// <summary>True once no read is running (none started, or it has ended).</summary>
    internal bool settled => task is not { IsCompleted: false };

    /// <summary>The model the early read decoded, if it read this path and these bytes; the read is forgotten either way.</summary>
    public GameDataModel? Take(string path, byte[] bytes)
    {
        var pending = task;
        var from = this.path;
        task = null;
        this.path = null;
        if (pending == null || from != path) return null;
        try
        {
            var (seen, model) = pending.GetAwaiter().GetResult();
            return seen.AsSpan().SequenceEqual(bytes) ? model : null;
        }
        catch (Exception)
        {
            // Whatever went wrong early is met again, and reported, on the bytes read now.
            return null;
        }
    }
}
