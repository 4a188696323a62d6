using Vexlark.Engine;
using Vexlark.Game.Records;

namespace Vexlark.Tests.Game.Records;

/// <summary>A runtime whose data folder is a fresh temporary folder, with the leaderboard objects on one holder.</summary>
internal sealed class RecordsWorld : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("vexlark-records-").FullName;
    public readonly Runtime Rt;
    public readonly Database Db;
    public readonly Leaderboard Board;

    public RecordsWorld(string tableName = "global")
    {
        Rt = new Runtime(PreferenceStore.InMemory(), 1, dataPath: Dir);
        Leaderboard board = null!;
        Rt.Build(() => board = Leaderboard.Build(Rt, tableName));
        Db = board.database!;
        Board = board;
    }

    public string DbPath => Path.Combine(Dir, Database.FileName);

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
