/*
 * Tests the static log library, which sends a message to the engine log, an on-screen text buffer
 * and a file. The enabled state, hidden types, buffer and open files are shared by the whole
 * process, so each file test starts from BuildModeFolders and then sets the enabled state it
 * needs. The file is read back through SysLogLines, and engine messages through a LogCapture. The
 * last tests cover the byte and colour text helpers, which need none of this.
 */
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Common;

[Collection(GlobalStateCollection.Name)]
public class DebugLogTests
{
    private static string[] SysLogLines() => File.ReadAllLines(FileLogDebug.BuildLogPath(FLTEnum.SysLog));

    /// <summary>
    /// Closing comes after the new folders are made, so the next message opens its file there
    /// instead of writing on to one left open by an earlier test.
    /// </summary>
    private static AppFolders BuildModeFolders()
    {
        var folders = new AppFolders();
        FileLogDebug.CloseAll();
        FileLogDebug.SetIsEditorState(false, true);
        return folders;
    }

    [Fact]
    public void Disabled_library_writes_nothing_but_FileLog_still_does()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        DebugLog.SetEnableState(false);
        // The buffer may hold text from other tests, so it is compared with this copy rather than
        // with empty text.
        var buffer = DebugLog.OutStr;
        DebugLog.LogErrorFormat("silent {0}", 1);
        DebugLog.Log("silent");
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("silent"));
        Assert.Equal(buffer, DebugLog.OutStr);
        Assert.False(File.Exists(FileLogDebug.BuildLogPath(FLTEnum.SysLog)));
        DebugLog.FileLog(FLTEnum.SysLog, "direct {0}", 2);
        // A direct file line has no type or time in front, unlike one that comes through the log
        // methods.
        Assert.Equal(["direct 2"], SysLogLines());
    }

    [Fact]
    public void Enabled_error_goes_to_the_engine_log_and_a_timed_file_line()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        DebugLog.SetEnableState(true, false);
        DebugLog.LogErrorFormat("failed {0}", 5);
        Assert.Contains(log.Messages, m => m.Type == LogType.Error && m.Text == "failed 5");
        var line = Assert.Single(SysLogLines());
        // The file line gets the type and a time in front; the engine log receives the bare text.
        Assert.Matches(@"^\[Error:\d+(\.\d+)?\]failed 5$", line);
        Assert.Contains("failed 5\n", DebugLog.OutStr);
    }

    [Fact]
    public void Colour_applies_to_one_message_in_colour_mode()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        DebugLog.SetEnableState(true, true);
        DebugLog.LogFormat(ColorEnum.green, "c {0}", 1);
        DebugLog.LogFormat("d");
        Assert.Contains("<color=green>c 1</color>", log.Texts);
        // The green was used up by the message before, so this one gets the silver default. The
        // file line below has no colour tag.
        Assert.Contains("<color=silver>d</color>", log.Texts);
        Assert.Matches(@"^\[Normal:[\d.]+\]c 1$", SysLogLines()[0]);
    }

    [Fact]
    public void Hidden_type_is_suppressed_everywhere_after_the_first_message()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        DebugLog.SetEnableState(true);
        // This message also creates the file; without it SysLogLines would throw on a missing
        // file.
        DebugLog.Log("first");
        DebugLog.SetShowType((int)DebugLog.LogType.Warning, false);
        try
        {
            DebugLog.LogWarningFormat("hidden warning");
            Assert.DoesNotContain("hidden warning", log.Texts);
            Assert.DoesNotContain("hidden warning", DebugLog.OutStr);
            Assert.DoesNotContain(SysLogLines(), l => l.Contains("hidden warning"));
        }
        finally
        {
            // Hidden types are static, so the warning type must be shown again for later tests.
            DebugLog.SetShowType((int)DebugLog.LogType.Warning, true);
        }
    }

    [Fact]
    public void Twelfth_message_starts_a_fresh_buffer()
    {
        using var folders = BuildModeFolders();
        DebugLog.SetEnableState(true);
        // A limit of -1 makes the next message start a new buffer, whatever count earlier tests
        // left behind.
        DebugLog.SetMaxLineCount(-1);
        DebugLog.Log("m1");
        Assert.Equal("<=========0=========>\nm1\n", DebugLog.OutStr);
        DebugLog.SetMaxLineCount(10);
        // m1 has number 0, so m2 to m11 take 1 to 10. A limit of 10 thus holds eleven messages,
        // and m12 starts over at 0.
        for (var i = 2; i <= 11; i++) DebugLog.Log("m" + i);
        Assert.Contains("<=========10=========>\nm11\n", DebugLog.OutStr);
        DebugLog.Log("m12");
        Assert.Equal("<=========0=========>\nm12\n", DebugLog.OutStr);
    }

    [Fact]
    public void Message_without_arguments_is_not_formatted()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        DebugLog.SetEnableState(true);
        DebugLog.LogFormat("loaded {name}.json");
        // Formatting would throw on {name}, so text with braces can be logged as long as no
        // arguments are passed. With arguments, a bad index throws to the caller.
        Assert.Contains("loaded {name}.json", log.Texts);
        Assert.Throws<FormatException>(() => DebugLog.LogFormat("bad {1}", 1));
    }

    [Fact]
    public void Second_run_starts_a_fresh_file_and_keeps_the_previous_one()
    {
        using var folders = BuildModeFolders();
        DebugLog.SetEnableState(true);
        DebugLog.Log("run one");
        // Closing the files stands for the end of a run: the next message moves the old file to
        // the suffixed name and opens an empty one.
        FileLogDebug.CloseAll();
        DebugLog.Log("run two");
        var lines = SysLogLines();
        Assert.Single(lines);
        Assert.EndsWith("run two", lines[0]);
        var previous = Path.Combine(folders.Persistent, FileLogDebug.LogFolderName, "SysLog" + FileLogDebug.PreviousRunSuffix + ".log");
        Assert.EndsWith("run one", File.ReadAllLines(previous).Single());
    }

    [Fact]
    public void Unwritable_log_folder_does_not_break_the_caller()
    {
        using var folders = BuildModeFolders();
        using var log = new LogCapture();
        // A file with the folder's name makes creating the folder fail.
        File.WriteAllText(Path.Combine(folders.Persistent, FileLogDebug.LogFolderName), "a file where the folder should be");
        DebugLog.SetEnableState(true);
        DebugLog.Log("still logged");
        Assert.Contains("still logged", log.Texts);
        Assert.Contains(log.Errors, e => e.StartsWith("Can't open log file of SysLog"));
    }

    /// <summary>
    /// The line break follows the sixteenth byte even when no more bytes come, so 16 bytes end in a
    /// second, empty arrow.
    /// </summary>
    [Theory]
    [InlineData(0, "==>")]
    [InlineData(2, "==> 00 01")]
    [InlineData(16, "==> 00 01 02 03 04 05 06 07 08 09 0A 0B 0C 0D 0E 0F\n==>")]
    public void Bytes2Hex_breaks_after_every_sixteenth_byte(int count, string expected) =>
        Assert.Equal(expected, DebugLog.Bytes2Hex(Enumerable.Range(0, count).Select(i => (byte)i).ToArray()));

    [Fact]
    public void Byte_texts()
    {
        Assert.Equal(" 0x0A, 0xFF,", DebugLog.Bytes2HexStr([10, 255]));
        Assert.Equal(" 10, 255,", DebugLog.Bytes2DecStr([10, 255]));
        // The second character isn't ASCII and is turned into a question mark, 0x3F.
        Assert.Equal(" 0x41, 0x3F,", DebugLog.String2HexStr("A中"));
        Assert.EndsWith("\n", DebugLog.Bytes2DecStr(new byte[16]));
        Assert.Equal("<color=red>Disconnected</color>", AddColorRichTextClass.AddColorRichText("Disconnected", ColorEnum.red));
        Assert.Throws<Exception>(() => DebugLog.Assert(false));
    }
}
