/*
 * Checks the "play-course" command, which plays one course file and builds its hole again when the
 * file changes. The first test goes through App.Run and plays in a HeadlessHost inside the
 * callback, saving the file between batches of frames; the second checks which world is chosen.
 * The last one wires CourseWatch to an engine directly, to follow a file that disappears and
 * returns. Frames must run after each change to the file, since the watch does its work while the
 * engine runs.
 */
using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Tools;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Cli;

/// <summary>"brindlecup play-course FILE": one's own hole, built again whenever its file changes.</summary>
public sealed class PlayCourseTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private static string BuiltIn(string name) =>
        File.ReadAllText(Path.Combine(BrindleCup.Content.Courses.CourseLibrary.Folder, name));

    /// <summary>
    /// Reads the controls drawn in the latest frame, so frames must have run since the change being
    /// checked. An empty array means no error is on screen.
    /// </summary>
    private static string[] ErrorLabels(HeadlessHost host) =>
        host.Engine.Gui.DrawList.Where(c => c.Source == "errorText").Select(c => c.Text).ToArray();

    /// <summary>Writes the file anew, its time stamp moved on so the watch sees the change at once.</summary>
    private static void Save(string path, string text, int edit)
    {
        // The order matters: writing sets the time stamp to now, so it has to be moved afterwards.
        // A higher edit number for each save keeps the stamps apart even when saves follow within
        // the same instant.
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(edit));
    }

    [Fact]
    public void EditingTheFileWhileItIsPlayed_BuildsTheHoleAgain_AndABrokenSaveShowsItsErrorOnScreen()
    {
        string path = dir.File("snow-mine.course", BuiltIn("grass-01.course"));
        string data = Path.Combine(dir.Path, "data");
        var lines = new List<string>();
        var scenes = new List<string>();
        var errorsSeen = new List<string[]>();

        // The file name starts with "snow", which picks the world Snow although the text is a
        // grass course.
        int code = App.Run(["play-course", path, "--data-dir", data, "--no-sound"], (options, register, log, openStore) =>
        {
            Assert.Equal("Snow", options.FirstScene);
            var store = Assert.IsType<MemoryStore>(openStore());
            log.AddListener(e => lines.Add(e.Text));
            using var host = new HeadlessHost(store, log);
            // Subscribed before the first load, so that load is counted too: one "Snow" for the
            // start and one for each of the two saves.
            host.Engine.SceneLoaded += scenes.Add;
            register(host.Engine);
            host.Engine.LoadSceneNow(options.FirstScene);
            host.RunFrames(30);
            errorsSeen.Add(ErrorLabels(host));

            // Saved with its tee gone: the hole is built again and says what is wrong, on screen.
            Save(path, BuiltIn("grass-01.course").Replace("T", "f"), 1);
            host.RunFrames(30);
            errorsSeen.Add(ErrorLabels(host));

            // Mended: the hole is back.
            Save(path, BuiltIn("grass-02.course"), 2);
            host.RunFrames(30);
            errorsSeen.Add(ErrorLabels(host));
            // No error label is not enough on its own; the hit button shows that the hole can be
            // played again.
            Assert.Contains(host.Engine.Gui.DrawList, c => c.Source == "hitBtn");
            return 0;
        }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(["Snow", "Snow", "Snow"], scenes);
        Assert.Empty(errorsSeen[0]);
        Assert.Contains("snow-mine.course:", string.Join(" ", errorsSeen[1]));
        Assert.Contains("the map has no tee T", string.Join(" ", errorsSeen[1]));
        Assert.Empty(errorsSeen[2]);
        // Thirty frames ran after each save, so exactly two lines mean that a change is acted on
        // once and not again in later frames.
        Assert.Equal(2, lines.Count(l => l == "snow-mine.course changed; building the hole again."));
        // One's own hole is not the game's progress: nothing was saved.
        Assert.False(File.Exists(Path.Combine(data, SqliteStore.FileName)));
    }

    [Fact]
    public void TheWorld_ComesFromTheFlag_OrTheFileName_ElseGrass()
    {
        // The content "x" is no course, which does not matter here: the callback returns before a
        // hole is built, so just the name and the flag decide.
        string plain = dir.File("mine.course", "x");
        string road = dir.File("road-09.course", "x");
        DesktopOptions Options(params string[] args)
        {
            DesktopOptions? seen = null;
            App.Run(args, (o, _, _, _) =>
            {
                seen = o;
                return 0;
            }, new StringWriter(), new StringWriter());
            return seen!;
        }
        Assert.Equal("Grass", Options("play-course", plain, "--data-dir", dir.Path).FirstScene);
        Assert.Equal("Road", Options("play-course", road, "--data-dir", dir.Path).FirstScene);
        // The flag wins over the "road" in the file name, and its value is matched without regard
        // to case.
        Assert.Equal("CartoonEnv", Options("play-course", road, "--world", "cartoonenv", "--data-dir", dir.Path).FirstScene);
        var error = new StringWriter();
        Assert.Equal(2, App.Run(["play-course", plain, "--world", "Moon"], (_, _, _, _) => 0, new StringWriter(), error));
        Assert.Contains("--world: expected one of Grass, Road, Beach, Snow, CartoonEnv, got \"Moon\"", error.ToString());
    }

    [Fact]
    public void TheWatch_WaitsForAFileThatIsGone_AndBuildsWhenItIsBack()
    {
        string path = dir.File("grass-mine.course", BuiltIn("grass-01.course"));
        var store = new MemoryStore();
        // The hole number 1 has to be the same in the store, in the Files table and in the watch.
        // The store is set before the scene loads, so that Grass opens this very hole.
        CourseWatch.PointAt(store, 1, path);
        var log = new BrindleCup.Platform.Services.Log();
        var lines = new List<string>();
        log.AddListener(e => lines.Add(e.Text));
        using var host = new HeadlessHost(store, log);
        BrindleCup.Content.Scenes.GameScenes.Register(host.Engine, new BrindleCup.Content.Scenes.GameOptions
        {
            Courses = new BrindleCup.Content.Courses.CourseSource { Files = new Dictionary<int, string> { [1] = path } },
        });
        CourseWatch.Attach(host.Engine, path, 1);
        host.Engine.LoadSceneNow("Grass");
        // Frames run before the deletion, after it and after the return, so the watch meets each
        // state in turn. Without the middle batch it could not notice that the file was gone.
        host.RunFrames(20);
        File.Delete(path);
        host.RunFrames(20);
        Save(path, BuiltIn("grass-01.course"), 3);
        host.RunFrames(20);
        Assert.Contains(lines, l => l.EndsWith("grass-mine.course is gone; the hole is built again when it is back."));
        // The text that comes back is the same as before, yet the hole is built again. A single
        // such line also shows that the deletion is not reported as a change.
        Assert.Single(lines, l => l == "grass-mine.course changed; building the hole again.");
    }
}
