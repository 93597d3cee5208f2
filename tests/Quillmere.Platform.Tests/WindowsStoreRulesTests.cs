/*
 * Gives the Windows store code made-up system answers and checks what it decides. Classify turns
 * the facts about an opened path into a SaveFileRead outcome with a reason, and ParsePid reads a
 * process id from the lock file's bytes. TryAcquire runs against FakeLockFiles, which scripts the
 * result of the open and records what was written and closed. A lock attempt ends in one of three
 * ways: a held lock, null with the holder's id, or an IOException.
 */
using Quillmere.Platform.Native;

namespace Quillmere.Platform.Tests;

/// <summary>
/// The Windows save and lock rules, from what the system answers: the answers are stood in for,
/// so the rules are checked on any machine. (The calls themselves run under Wine in the window tests.)
/// </summary>
public sealed class WindowsStoreRulesTests
{
    /// <summary>
    /// Attributes are flags, so a link carries Reparse on top of File or Folder. Inside this class
    /// File means this constant and hides System.IO.File.
    /// </summary>
    private const uint File = Kernel32.AttributeNormal, Folder = Kernel32.AttributeDirectory, Reparse = Kernel32.AttributeReparsePoint;
    private const uint Disk = Kernel32.FileTypeDisk, CharDevice = 2, Pipe = 3;
    private const uint SymlinkTag = 0xA000000C, JunctionTag = 0xA0000003;

    /// <summary>
    /// The columns are a label, the system error, attributes, reparse tag, file type, size, the
    /// outcome's name and a part of the reason. A null reason means its wording is not checked. The
    /// size limit is inclusive: MaxBytes is read, one byte more is TooLarge.
    /// </summary>
    public static TheoryData<string, int, uint, uint, uint, long, string, string?> Reads => new()
    {
        { "a plain save", 0, File, 0, Disk, 300, nameof(SaveFileRead.Read), null },
        { "a save at the limit", 0, File, 0, Disk, SaveFileAccess.MaxBytes, nameof(SaveFileRead.Read), null },
        { "a save one byte over", 0, File, 0, Disk, SaveFileAccess.MaxBytes + 1L, nameof(SaveFileRead.TooLarge), "bytes" },
        { "no file", Kernel32.ErrorFileNotFound, 0, 0, 0, 0, nameof(SaveFileRead.Missing), null },
        { "no folder", Kernel32.ErrorPathNotFound, 0, 0, 0, 0, nameof(SaveFileRead.Missing), null },
        { "not ours", Kernel32.ErrorAccessDenied, 0, 0, 0, 0, nameof(SaveFileRead.PermissionDenied), null },
        { "held by another program", Kernel32.ErrorSharingViolation, 0, 0, 0, 0, nameof(SaveFileRead.Failed), null },
        { "a symbolic link to a file", 0, File | Reparse, SymlinkTag, Disk, 10, nameof(SaveFileRead.NotAFile), "a link" },
        { "a junction", 0, Folder | Reparse, JunctionTag, Disk, 0, nameof(SaveFileRead.NotAFile), "a junction or a linked folder" },
        { "a folder", 0, Folder, 0, Disk, 0, nameof(SaveFileRead.NotAFile), "a folder" },
        { "a console device", 0, File, 0, CharDevice, 0, nameof(SaveFileRead.NotAFile), "a device or a pipe" },
        { "a named pipe", 0, File, 0, Pipe, 0, nameof(SaveFileRead.NotAFile), "a device or a pipe" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Only_a_regular_disk_file_within_the_limit_is_read_as_a_save(string what, int error, uint attributes, uint tag, uint type, long size,
        string expectedName, string? detail)
    {
        var expected = Enum.Parse<SaveFileRead>(expectedName);
        var outcome = WindowsSaveFiles.Classify(new WindowsFileFacts(error, attributes, tag, type, size), SaveFileAccess.MaxBytes, out var why);
        Assert.True(expected == outcome, $"{what}: {outcome}, expected {expected}");
        if (detail is not null) Assert.Contains(detail, why, StringComparison.Ordinal);
        // The wording comes from the system, so only its presence is checked.
        if (error != 0) Assert.False(string.IsNullOrWhiteSpace(why), $"{what}: the system's reason is passed on");
    }

    /// <summary>
    /// White space around the number is dropped, and the rest must be a positive whole number: 12ab
    /// does not pass as 12. The result 0 means that no holder is known, which also covers null,
    /// when there are no contents.
    /// </summary>
    [Theory]
    [InlineData("4242\n", 4242)]
    [InlineData("  77  ", 77)]
    [InlineData("", 0)]
    [InlineData("-5", 0)]
    [InlineData("12ab", 0)]
    [InlineData("0", 0)]
    [InlineData(null, 0)]
    public void The_holder_is_read_from_the_lock_file_only_when_it_is_a_process_id(string? text, int expected)
    {
        Assert.Equal(expected, WindowsFolderLock.ParsePid(text is null ? null : System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void A_free_folder_is_taken_and_the_lock_file_holds_this_process_id()
    {
        var files = new FakeLockFiles { OpenError = 0 };
        using var held = WindowsFolderLock.TryAcquire(@"C:\save\quillmere.lock", files, out var holder);
        Assert.NotNull(held);
        Assert.Equal(0, holder);
        // The id ends with a line feed, a form ParsePid reads back.
        Assert.Equal(Environment.ProcessId + "\n", files.Written);
    }

    [Fact]
    public void A_held_folder_is_refused_and_names_the_holder()
    {
        // A sharing violation is the answer that means held. The id then comes from a shared read
        // of the contents, and nothing may be written, or the holder's id would be lost.
        var files = new FakeLockFiles { OpenError = Kernel32.ErrorSharingViolation, Contents = "9876\n" };
        Assert.Null(WindowsFolderLock.TryAcquire(@"C:\save\quillmere.lock", files, out var holder));
        Assert.Equal(9876, holder);
        Assert.Null(files.Written);
    }

    [Fact]
    public void A_link_or_junction_in_the_lock_files_place_is_refused_and_nothing_is_written_through_it()
    {
        var files = new FakeLockFiles { OpenError = 0, ReparsePoint = true };
        // The open itself succeeds here, so the refusal rests on isReparsePoint alone. It must
        // come before the write, or the id would land in the link's target. The handle has to be
        // closed inside TryAcquire, because the caller gets no object to dispose.
        var e = Assert.Throws<IOException>(() => WindowsFolderLock.TryAcquire(@"C:\save\quillmere.lock", files, out _));
        Assert.Contains("link or a junction", e.Message, StringComparison.Ordinal);
        Assert.Null(files.Written);
        Assert.True(files.Closed, "the handle on the link is closed");
    }

    [Fact]
    public void Another_failure_to_open_the_lock_file_is_an_error_with_the_systems_reason_not_a_held_folder()
    {
        // The contents hold a usable id on purpose: reading the holder after any failure would
        // blame process 1234 instead of reporting the error.
        var files = new FakeLockFiles { OpenError = Kernel32.ErrorAccessDenied, Contents = "1234\n" };
        var e = Assert.Throws<IOException>(() => WindowsFolderLock.TryAcquire(@"C:\save\quillmere.lock", files, out _));
        Assert.Contains(@"C:\save\quillmere.lock", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An OpenError of 0 makes the open succeed. Written stays null until Write is called, which is
    /// how the tests prove that nothing was written.
    /// </summary>
    private sealed class FakeLockFiles : IWindowsLockFiles
    {
        public int OpenError;
        public bool ReparsePoint;
        public string? Contents;
        public string? Written;
        public bool Closed;

        public IDisposable? OpenHeld(string path, out int error, out bool isReparsePoint)
        {
            error = OpenError;
            isReparsePoint = ReparsePoint;
            // A reparse point still yields a handle, as long as OpenError is 0, so the code under
            // test has something to close.
            return OpenError == 0 ? new Handle(this) : null;
        }

        public byte[]? ReadShared(string path) => Contents is null ? null : System.Text.Encoding.ASCII.GetBytes(Contents);

        public void Write(IDisposable held, byte[] text) => Written = System.Text.Encoding.ASCII.GetString(text);

        private sealed class Handle(FakeLockFiles owner) : IDisposable
        {
            public void Dispose() => owner.Closed = true;
        }
    }
}
