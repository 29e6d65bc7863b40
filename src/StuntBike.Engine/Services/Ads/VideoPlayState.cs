namespace StuntBike.Engine.Services;

/// <summary>
/// The play of a rewarded video, as the ad that shows it keeps it: whether it is on the screen, how far it has
/// played on the network's clock, and whether it played to its end. Every show has a number of its own, so the end
/// that the network's timer reports for a show the player closed since (or for an earlier show of the same ad)
/// is dropped. The network's thread ends a play, the main thread reads and closes it: every member takes a lock.
/// </summary>
internal sealed class VideoPlayState
{
    private readonly object _gate = new();
    private double _startedAt;
    private int _show;
    private bool _showing;
    private bool _watched;

    public bool IsShowing
    {
        get
        {
            lock (_gate) return _showing;
        }
    }

    /// <summary>The showing video has played to its end.</summary>
    public bool WatchedToEnd
    {
        get
        {
            lock (_gate) return _watched;
        }
    }

    /// <summary>How far the showing video has played at <paramref name="now"/>, 0..1 (0 when none shows).</summary>
    public float Progress(double now, double duration)
    {
        lock (_gate)
        {
            if (!_showing) return 0f;
            if (_watched || duration <= 0) return 1f;
            return (float)Math.Clamp((now - _startedAt) / duration, 0, 1);
        }
    }

    /// <summary>A show starts at <paramref name="now"/>; returns its number, for <see cref="ReachEnd"/>.</summary>
    public int Start(double now)
    {
        lock (_gate)
        {
            _showing = true;
            _watched = false;
            _startedAt = now;
            return ++_show;
        }
    }

    /// <summary>Show <paramref name="show"/> played to its end: true when it is still the one on the screen and had not ended (its reward is due).</summary>
    public bool ReachEnd(int show)
    {
        lock (_gate)
        {
            if (show != _show || !_showing || _watched) return false;
            _watched = true;
            return true;
        }
    }

    /// <summary>The player closed the video: true when one was showing.</summary>
    public bool Stop()
    {
        lock (_gate)
        {
            if (!_showing) return false;
            _showing = false;
            _show++;
            return true;
        }
    }
}
