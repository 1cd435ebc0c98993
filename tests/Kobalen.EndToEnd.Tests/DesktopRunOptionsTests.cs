/*
 * Runs the desktop client in this process under different command lines and checks its frame
 * pacing, exit code, server addresses, written files and Lua shutdown. A test turns its arguments
 * into a DesktopApp, usually drives it through Run, and then reads process-wide state such as the
 * player, the server list or the recorded log. That state outlives a run, so the constructors
 * reset what the checks depend on. An input script is written before the app that plays it is
 * built.
 */
using Kobalen.Client.App;
using Kobalen.Client.Login;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Servers;
using Kobalen.Servers.Files;
using Kobalen.Testing;

namespace Kobalen.EndToEnd.Tests;

/// <summary>How a desktop run is paced, ends, and finds its servers, and where it writes.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DesktopRunOptionsTests : DesktopTest
{
    /// <summary>
    /// Kept apart from Root because the data folder test lists everything under Root and would
    /// count a script there as a stray write.
    /// </summary>
    private readonly string _inputs = Directory.CreateTempSubdirectory("kobalen-e2e-input-").FullName;

    public DesktopRunOptionsTests()
    {
        // The player is process-wide: a name left by an earlier run would let the check for Tester
        // pass without a sign-in.
        Player.Self.NickName = null;
        Kobalen.Client.Common.DelayLuaFun.ClearTime();
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_inputs, recursive: true); } catch (IOException) { }
    }

    /// <summary>A file of input steps outside the data folder.</summary>
    private string Input(params string[] steps)
    {
        var path = Path.Combine(_inputs, Guid.NewGuid().ToString("N") + ".input");
        File.WriteAllLines(path, steps);
        return path;
    }

    /// <summary>Runs the client to its end; a run still going after 90 s is stopped with exit code 99.</summary>
    private int Run(DesktopApp app)
    {
        return RunToEnd(app);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, true)]
    [InlineData(new[] { "--headless", "--fast" }, false)]
    public void A_headless_run_keeps_a_windows_frame_rate_unless_asked_for_speed(string[] args, bool paced)
    {
        // The app is built but not run; the backend already exists after construction, so its
        // pacing can be read directly.
        using var app = new DesktopApp(DesktopOptions.Parse(args));
        Assert.Equal(paced, Assert.IsType<HeadlessBackend>(app.Backend).PaceFrames);
    }

    [Fact]
    public void A_run_of_input_steps_ends_after_its_last_step()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", Input("frames 3")]));
        Assert.Equal(0, Run(app));
    }

    [Fact]
    public void With_a_file_server_of_its_own_the_client_starts_no_server_and_signs_in_on_the_servers_its_lists_name()
    {
        using var servers = new LocalServers();
        servers.Start();
        using var files = new FileServer(DesktopBuild.SampleContent);
        files.Start();
        DesktopServerLists.PublishServerLists(files, servers);
        files.ServeFolderAt(DesktopLaunch.PatchFolder);
        var input = Input([.. File.ReadAllLines(DesktopBuild.LoginInput), "quit"]);

        // The address goes in without a trailing slash, yet the check below compares with the
        // untrimmed BaseUrl, so the client has to arrive at that same form.
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--file-server", files.BaseUrl.TrimEnd('/'), "--input", input]));
        var exit = Run(app);

        Assert.True(exit == 0, "exit code " + exit + "; errors: " + string.Join(" | ", Errors));
        Assert.Equal(files.BaseUrl, Kobalen.Client.Common.Client.Client_Config!.FileServerUrl);
        Assert.Equal("Tester", Player.Self.NickName);
        // Servers of its own would have logged that they listen.
        Assert.DoesNotContain(Logged, m => m.Text.StartsWith("[servers] ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_listed_servers_the_client_keeps_the_addresses_its_server_list_names()
    {
        using var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--listed-servers"]));
        Assert.Equal(0, Run(app));

        var first = ServerListConfig.Instance.GetServerConfig(1)!;
        Assert.Equal([DesktopServerLists.ListedLoginAddress], first.urls_login);
        Assert.Equal([DesktopServerLists.ListedGameAddress], first.urls_game);
    }

    [Fact]
    public void Everything_a_run_through_the_login_writes_lies_in_the_clients_own_data_folder()
    {
        var input = Input([.. File.ReadAllLines(DesktopBuild.LoginInput), "quit"]);
        // The app is disposed before the folder is listed, so files written during its disposal
        // are checked too.
        using (var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", input])))
            Assert.True(Run(app) == 0, "errors: " + string.Join(" | ", Errors));

        var own = Path.Combine(Root, Kobalen.Client.App.Util.DataFolderName);
        var written = Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories).ToList();
        // Proves the run wrote something: Assert.All below would pass on an empty list.
        Assert.Contains(Path.Combine(own, "assets", Application.platformName, "FileList.json"), written);
        // The separator is appended so that a sibling whose name merely begins alike, such as
        // data2 beside data, is not accepted; the folder itself is listed too and needs the
        // equality.
        Assert.All(written, path => Assert.True(path == own || path.StartsWith(own + Path.DirectorySeparatorChar, StringComparison.Ordinal),
            path + " lies outside " + own));
    }

    [Fact]
    public void The_run_s_end_closes_its_Lua_state_on_the_thread_that_ran_it()
    {
        LuaManager manager;
        Kobalen.Lua.LuaState state;
        using (var app = new DesktopApp(DesktopOptions.Parse(["--headless", "--fast", "--input", Input("wait ui_login_panel/Node_SwitchServer/Button_GameEnter", "quit")])))
        {
            Assert.Equal(0, Run(app));
            // Taken before the app is disposed, so that the checks afterwards hold the objects
            // this run used.
            manager = AppFacade.Instance.GetManager<LuaManager>("LuaManager")!;
            state = manager.State!;
        }

        Assert.True(state.IsClosed);
        // A teardown on another thread (a test framework's, a host's disposal) then finds nothing to close.
        Exception? failed = null;
        var elsewhere = new Thread(() =>
        {
            // An exception escaping a bare thread would end the test process, so it is carried out
            // and asserted after Join.
            try { manager.Close(); }
            catch (Exception e) { failed = e; }
        });
        elsewhere.Start();
        elsewhere.Join();
        Assert.Null(failed);
    }
}
