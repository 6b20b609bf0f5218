using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quillo.Bench.Levels;

// What the kernel counts for one thread: the CPU time it ran, the time it was ready but waited for a
// CPU, the times it gave the CPU up (waiting on something) or had it taken, and the page faults it
// took; and how many threads the process has. Set against a frame's wall time, these tell the
// frame's own work from the time the thread did not run; what none of them explains is time the
// virtual machine's CPU itself was not running.
// Linux only; elsewhere every reading is zero.
public readonly record struct ThreadUsage(double CpuMicros, double QueuedMicros, long Waits, long Preemptions, long PageFaults, long Threads)
{
    private const int ThreadCpuClock = 3;

    public static ThreadUsage operator -(ThreadUsage after, ThreadUsage before) => new(
        after.CpuMicros - before.CpuMicros, after.QueuedMicros - before.QueuedMicros, after.Waits - before.Waits,
        after.Preemptions - before.Preemptions, after.PageFaults - before.PageFaults, after.Threads - before.Threads);

    // The calling thread's CPU time alone, read at the cost of one system call.
    // Where the thread's time cannot be read, it reads as endless.
    public static double CpuMicrosNow() =>
        OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var cpu) == 0 ? cpu.Seconds * 1e6 + cpu.Nanoseconds / 1e3 : double.MaxValue;

    // Reads the counters of the thread that made it; reading allocates nothing.
    public sealed class Reader : IDisposable
    {
        private const int ThreadOnly = 1;
        private readonly SafeFileHandle? schedule;
        private readonly SafeFileHandle? process;
        private readonly byte[] buffer = new byte[1024];
        private bool isUnavailable = !OperatingSystem.IsLinux();

        public Reader()
        {
            if (isUnavailable) return;
            try
            {
                // Opening resolves the link to this thread's own entry.
                schedule = File.OpenHandle("/proc/thread-self/schedstat");
                process = File.OpenHandle("/proc/self/stat");
            }
            catch (IOException)
            {
                schedule = null;
                process = null;
            }
        }

        public ThreadUsage Now()
        {
            if (isUnavailable) return default;
            try
            {
                // The thread's CPU clock is exact; the usage counters' times only move at the scheduler's tick.
                if (clock_gettime(ThreadCpuClock, out var cpu) != 0 || getrusage(ThreadOnly, out var usage) != 0) return default;
                return new ThreadUsage(cpu.Seconds * 1e6 + cpu.Nanoseconds / 1e3, Field(schedule, ' ', 1) / 1e3,
                    usage.VoluntarySwitches, usage.InvoluntarySwitches, usage.MinorFaults + usage.MajorFaults, Field(process, ')', 17));
            }
            catch (EntryPointNotFoundException)
            {
                isUnavailable = true;
                return default;
            }
        }

        // Reads the whole number that is the given field (counting from 0) after the given character.
        // The schedule statistics read "<ns on CPU> <ns waiting for a CPU> <times run>"; the process's
        // status has the number of threads as the 18th value after its name in parentheses.
        private long Field(SafeFileHandle? file, char after, int wanted)
        {
            if (file is null) return 0;
            var length = RandomAccess.Read(file, buffer, 0);
            var start = after == ' ' ? 0 : Array.LastIndexOf(buffer, (byte)after, length - 1) + 1;
            var field = 0;
            long value = 0;
            for (var i = start; i < length; i++)
            {
                var character = buffer[i];
                if (character == (byte)' ')
                {
                    if (field == wanted && i > start) return value;
                    if (i > start) field++;
                    value = 0;
                }
                else if (character is >= (byte)'0' and <= (byte)'9') value = value * 10 + (character - '0');
            }
            return field == wanted ? value : 0;
        }

        public void Dispose()
        {
            schedule?.Dispose();
            process?.Dispose();
        }
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlockInputs, BlockOutputs;
        public long MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int getrusage(int who, out Usage usage);
}
