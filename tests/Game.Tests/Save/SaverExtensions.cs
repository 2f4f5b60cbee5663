// Beside the game's own types, so that every test namespace sees it.
namespace SevenAges.Game;

static class SaverExtensions
{
    /// <summary>A save, waited for until the file is on disk (the game's own saves write the file on a worker).</summary>
    public static void SaveToDisk(this GameSaverService saver)
    {
        saver.Save();
        saver.FinishWriting();
    }
}
