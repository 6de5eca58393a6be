using System.Diagnostics;

namespace Wildborn.Engine.Tests;

public static partial class StorageTests
{
    public sealed class DataFolderLockTests : IDisposable
    {
        private const string LockName = "game.lock";

        private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildborn-lock-tests", $"{Environment.ProcessId}-{Guid.NewGuid():N}");

        public void Dispose()
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        [Fact]
        public void SecondTake_IsRefusedWhileTheFirstIsHeld_AndGrantedOnceItIsLetGo()
        {
            // Guards against two copies of the game saving over each other's runs on one folder.
            Assert.True(DataFolderLock.TryAcquire(_folder, LockName, out DataFolderLock? first, out _));
            Assert.NotNull(first);

            Assert.False(DataFolderLock.TryAcquire(_folder, LockName, out DataFolderLock? second, out string? heldBy));
            Assert.Null(second);
            Assert.Contains(LockName, heldBy);

            first!.Dispose();
            Assert.True(DataFolderLock.TryAcquire(_folder, LockName, out DataFolderLock? third, out _));
            third!.Dispose();
        }

        [Fact]
        public void ALockLeftByAKilledProcess_IsNotStale()
        {
            // Guards against a crash leaving a lock behind that keeps the player out of their own game.
            if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/flock"))
                return;
            Directory.CreateDirectory(_folder);
            string path = Path.Combine(_folder, LockName);
            // flock(1) takes the same kind of lock .NET takes for FileShare.None on Unix.
            using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["-x", path, "sleep", "60"]))!;
            Assert.True(SpinWait.SpinUntil(() => !DataFolderLock.TryAcquire(_folder, LockName, out DataFolderLock? probe, out _) || Release(probe), TimeSpan.FromSeconds(10)));

            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();

            // flock(1)'s child holds the lock too until the signal has reached it as well.
            DataFolderLock? after = null;
            Assert.True(SpinWait.SpinUntil(() => DataFolderLock.TryAcquire(_folder, LockName, out after, out _) && after != null, TimeSpan.FromSeconds(10)));
            after!.Dispose();
        }

        private static bool Release(DataFolderLock? probe)
        {
            probe?.Dispose();
            return false;
        }
    }
}
