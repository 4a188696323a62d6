using Vexlark.Engine;

namespace Vexlark.Game.Economy;

/// <summary>
/// The internet time source of the free-gems cooldown: one request per program run, kept across scene
/// loads. The request runs on a worker thread and the frame only looks at whether it has finished, so
/// nothing ever waits on the network; until (or unless) a reply is in, the game uses the device clock.
/// </summary>
public sealed class WorldTimeAPI : Component
{
    /// <summary>The runtime setting (the --time-service option) that replaces <see cref="address"/>.</summary>
    public const string AddressSetting = "time-service";
    /// <summary>The setting's value that makes no request at all.</summary>
    public const string Off = "off";

    /// <summary>Where a runtime keeps its one time source (tests run several runtimes side by side).</summary>
    private sealed class Slot { public WorldTimeAPI? Instance; }

    // --- Configuration ---
    /// <summary>The service's address; its path is "/api/ip".</summary>
    public string address = "";
    public float timeoutSeconds = 5f;
    public int maxReplyBytes = 16 * 1024;

    // --- Run-time state ---
    /// <summary>The internet time has been fetched and parsed.</summary>
    public bool IsTimeLodaed;
    /// <summary>The service's local wall-clock time when its reply came in.</summary>
    public DateTime _currentDateTime;
    /// <summary>Real seconds since start-up when the reply came in.</summary>
    private double _repliedAt;
    private Task<TimeFetchResult>? _request;

    /// <summary>The live instance that belongs to this runtime (tests run several runtimes side by side).</summary>
    public static WorldTimeAPI? For(Runtime rt)
    {
        var i = rt.Shared<Slot>().Instance;
        return i != null && !i.GameObject.IsDestroyed ? i : rt.FindObjectOfType<WorldTimeAPI>();
    }

    public override void Awake()
    {
        // A scene load builds a new one beside the one kept from the first load: the newcomer goes.
        var all = new List<WorldTimeAPI>();
        Runtime.FindObjectsOfType(all);
        if (all.Exists(other => other != this && !other.GameObject.IsDestroyed))
        {
            Destroy(GameObject);
            return;
        }
        Runtime.Shared<Slot>().Instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
    }

    public override void Start()
    {
        if (Runtime.Shared<Slot>().Instance != this) return;
        StartCoroutine(GetRealDateTimeFromAPI());
    }

    public IEnumerator<Wait> GetRealDateTimeFromAPI()
    {
        if (address == Off) yield break;
        var uri = TimeFetch.Check(address, out string refusal);
        if (uri == null)
        {
            LogLine("Error: " + refusal);
            yield break;
        }
        LogLine("getting real datetime...");
        _request = TimeFetch.Start(uri, TimeSpan.FromSeconds(timeoutSeconds), maxReplyBytes);
        yield return Wait.Until(RequestDone);
        var result = _request.Result;
        _request = null;
        if (result.Time is not { } time)
        {
            LogLine("Error: " + result.Error);
            yield break;
        }
        Received(time);
        LogLine("Success.");
    }

    private bool RequestDone() => _request == null || _request.IsCompleted;

    /// <summary>The internet time now: the reply's time plus the real seconds since it came in (pausing does not stop it).</summary>
    public DateTime GetCurrentDateTime() => _currentDateTime.AddSeconds(Time.RealTimeExact - _repliedAt);

    /// <summary>Takes the service's time as of now.</summary>
    public void Received(DateTime serviceTime)
    {
        _currentDateTime = serviceTime;
        _repliedAt = Time.RealTimeExact;
        IsTimeLodaed = true;
    }

    public override void OnDestroy()
    {
        var slot = Runtime.Shared<Slot>();
        if (slot.Instance == this) slot.Instance = null;
    }
}
