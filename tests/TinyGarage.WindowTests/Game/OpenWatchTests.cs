/*
 * Feeds a hand-written log to OpenWatch.Read and compares the whole list it returns, order
 * included, without running strace.
 */
namespace TinyGarage.WindowTests.Game;

/// <summary>The open log is read as strace writes it, so the check that nothing outside the content is opened sees every open.</summary>
public sealed class OpenWatchTests
{
    [Fact]
    public void Every_open_is_read_with_the_file_it_opened_calls_split_by_another_thread_included()
    {
        string log = Path.GetTempFileName();
        try
        {
            // Process 2756's call is split around 2757's. Its relative name is joined to the
            // directory in angle brackets when the first half is read, and the entry is added only
            // when the resumed half arrives. The signal line of 2759 matches neither pattern and
            // adds nothing.
            File.WriteAllLines(log,
            [
                "2755  openat(AT_FDCWD</tmp/x/old>, \"/tmp/x/old/content/art/menu/logo.svg\", O_RDONLY|O_CLOEXEC) = 87</tmp/x/old/outside/logo.svg>",
                "2756  openat(AT_FDCWD</tmp/x/old>, \"content/sounds/tap.wav\", O_RDONLY|O_CLOEXEC <unfinished ...>",
                "2757  openat(AT_FDCWD</tmp/x/old>, \"/nonexistent\", O_RDONLY) = -1 ENOENT (No such file or directory)",
                "2756  <... openat resumed>) = 12</dev/urandom>",
                "2758  open(\"/etc/hostname\", O_RDONLY) = 3</etc/hostname>",
                "2759  --- SIGCHLD {si_signo=SIGCHLD} ---",
            ]);

            var opens = OpenWatch.Read(log);

            // Split calls are listed where they end, so tap.wav comes after /nonexistent, whose
            // result of -1 gives null.
            Assert.Equal(
            [
                new OpenWatch.Open("/tmp/x/old/content/art/menu/logo.svg", "/tmp/x/old/outside/logo.svg"),
                new OpenWatch.Open("/nonexistent", null),
                new OpenWatch.Open("/tmp/x/old/content/sounds/tap.wav", "/dev/urandom"),
                new OpenWatch.Open("/etc/hostname", "/etc/hostname"),
            ], opens);
        }
        finally
        {
            File.Delete(log);
        }
    }
}
