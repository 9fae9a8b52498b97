using Lumora.Engine;

namespace Lumora;

public partial class LoggerManager
{
    /// <summary>
    /// Reads the progress of the folder now in use (another trainee's): the open log is closed first,
    /// into the folder it was opened in, and nothing of the previous progress is carried over.
    /// </summary>
    public void Reopen()
    {
        CloseLogFile();
        unreadableProgress = null;
        damagedCopyPath = null;
        notice = null;
        SavedGamesList = new List<Game>();
        Game.Current = null;
        RemoveLeftovers(DataFolder.Path);
        LoadSavedGame();
    }
}
