/*
 * Checks what disposing a World does to its data folder and to later calls. The rule turns on who
 * made the folder: one the world made for itself goes with its contents, while one passed in
 * through WorldOptions stays for a later world to load.
 */
namespace PowerRace.Platform.Tests.Core;

public class WorldDisposalTests
{
    [Fact]
    public void A_world_deletes_the_temporary_data_folder_it_made_with_what_was_saved_in_it()
    {
        var world = new World();
        var folder = world.DataFolder;
        world.Settings.SetInt("level", 4);
        // Saving puts a real file in the folder, so the deletion has to cope with contents and not
        // just an empty directory.
        Assert.True(world.Settings.Save());
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));

        world.Dispose();

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_world_never_deletes_a_data_folder_it_was_given()
    {
        using var given = new TempFolder();
        var world = new World(new WorldOptions { DataFolder = given.Path });
        world.Settings.SetInt("level", 4);
        Assert.True(world.Settings.Save());

        world.Dispose();

        Assert.True(File.Exists(given.File("settings.json")));
        // A second world on the same folder shows that the file is still readable, not merely
        // present. Being declared later, it is disposed before the TempFolder that holds its data.
        using var relaunch = new World(new WorldOptions { DataFolder = given.Path });
        Assert.Equal(4, relaunch.Settings.GetInt("level"));
    }

    [Fact]
    public void A_disposed_world_runs_no_more_frames_and_a_second_dispose_does_nothing()
    {
        var world = new World();
        world.RunFrame(1f / 60f);
        world.Dispose();

        world.Dispose();
        Assert.Throws<ObjectDisposedException>(() => world.RunFrame(1f / 60f));
    }

    [Fact]
    public void A_folder_already_gone_is_no_error()
    {
        var log = new CapturedLogSink();
        var world = new World(new WorldOptions { LogSinks = [log] });
        // This overload deletes only an empty directory, so it also requires that a new world has
        // written nothing there yet.
        Directory.Delete(world.DataFolder);

        world.Dispose();

        Assert.Empty(log.At(LogLevel.Warning));
    }
}
