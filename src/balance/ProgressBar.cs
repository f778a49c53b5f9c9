/*
 * Counts finished runs and reports them on standard error. Worker threads share one instance and
 * call Advance after each run; Done follows once, after the last.
 */
using System.Diagnostics;
using System.Globalization;

namespace TopBins.Balance;

/// <summary>A progress bar on the terminal (standard error); a line every tenth when that is not a terminal.</summary>
public sealed class ProgressBar
{
    private readonly int _total;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _terminal = !Console.IsErrorRedirected;
    private int _done;
    /// <summary>
    /// Starts at -1 so that tenth 0 also gets a line: of 25 runs, the 1st and 3rd print, the 2nd
    /// does not.
    /// </summary>
    private int _lastTenth = -1;
    private long _lastDraw;

    /// <summary>
    /// At least 1, since an empty job list would otherwise make the divisions by the total fail.
    /// </summary>
    public ProgressBar(int total) => _total = Math.Max(1, total);

    public void Advance()
    {
        int done = Interlocked.Increment(ref _done);
        lock (this)
        {
            if (_terminal)
            {
                long now = _clock.ElapsedMilliseconds;
                // Redraws wait 100 ms, except the last run's, so the bar ends full.
                if (now - _lastDraw < 100 && done < _total) return;
                _lastDraw = now;
                Console.Error.Write("\r" + Line(done));
            }
            else
            {
                int tenth = done * 10 / _total;
                if (tenth == _lastTenth) return;
                _lastTenth = tenth;
                Console.Error.WriteLine(Line(done));
            }
        }
    }

    public void Done()
    {
        // Ends the line that each carriage return has been overwriting.
        if (_terminal) Console.Error.WriteLine();
    }

    private string Line(int done)
    {
        const int width = 40;
        int filled = (int)((long)done * width / _total);
        double seconds = _clock.Elapsed.TotalSeconds;
        // Mean time per finished run times the runs left: 4 of 20 in 10 s gives 40 s.
        string eta = done > 0 && done < _total ? $", about {(seconds / done * (_total - done)).ToString("0", CultureInfo.InvariantCulture)} s left" : "";
        return $"[{new string('#', filled)}{new string('-', width - filled)}] {done}/{_total} runs, {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s{eta}";
    }
}
