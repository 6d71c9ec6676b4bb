using TinyQuest.Platform;

namespace TinyQuest.Game;

/// <summary>
/// The one calm line the menu shows when a fault of the data folder cost the child something (a save that failed,
/// progress that could not be read); each kind is told once per run, and the log has the details.
/// </summary>
public static class StorageNote
{
    /// <summary>The line for a fault, short enough for one line of the toast.</summary>
    public static string textOf(StorageFault fault) => fault switch
    {
        StorageFault.Full => "进度没能保存：存储空间已满",
        StorageFault.ReadOnly => "进度没能保存：存储是只读的",
        StorageFault.Denied => "进度没能保存：没有写入权限",
        StorageFault.Unreadable => "旧进度读不出来，这次的先记着",
        StorageFault.PartlyRead => "有一点旧进度没能读出来",
        _ => "旧进度读不出来，这次从头开始",
    };

    /// <summary>Shows the most important fault not yet told (the others count as told: one note is enough).</summary>
    public static void show(Engine engine)
    {
        var untold = engine.Storage.TakeUntold();
        if (untold.Count == 0) return;
        engine.Log.Write($"storage note on the menu: {textOf(untold[0])}");
        MyUtils.showToast(textOf(untold[0]), 6f);
    }
}
