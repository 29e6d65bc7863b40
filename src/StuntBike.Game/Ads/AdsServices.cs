using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Data;
using StuntBike.Game.State;

namespace StuntBike.Game.Ads;

/// <summary>
/// The outside services the ad components use, made and registered with a world in one place: the main-thread
/// executor, the remote settings (with the source chosen by <see cref="SourceVariable"/> or the settings file
/// <see cref="SourceFileName"/> in the user's data folder), the remote-configuration service, both ad networks
/// and the three analytics services writing <see cref="AnalyticsFileName"/> in the user's data folder.
/// </summary>
public sealed class AdsServices : IDisposable
{
    /// <summary>Environment variable naming the remote settings source: an http(s) address or a file path.</summary>
    public const string SourceVariable = "STUNTBIKE_REMOTE_SETTINGS";

    /// <summary>File in the user's data folder whose first line names the source (used when the variable is not set).</summary>
    public const string SourceFileName = "remote-settings-source.txt";

    public const string AnalyticsFileName = "analytics.jsonl";

    public static string DefaultDocumentPath => Path.Combine(AppContext.BaseDirectory, "Content", "Ads", "remote-settings.json");

    private AdsServices(World world, string dataFolder, AdsServicesOptions options)
    {
        DataFolder = dataFolder;
        var log = world.Log;
        MainThread = MainThreadExecutor.Attach(world);
        var source = options.Source ?? (options.FindSource ? FindSource(dataFolder, log) : null);
        var defaults = options.DefaultDocument ?? ReadDefaultDocument(log);
        RemoteSettings = new RemoteSettingsService(source, dataFolder, defaults, log, MainThread);
        RemoteConfig = new RemoteConfigService(source, Path.Combine(dataFolder, "remote-config"));
        var networks = options.Networks ?? AdNetworkSettingsFile.Load(AdNetworkSettingsFile.DefaultPath, log);
        world.Services.TryGet<SavedState>(out var prefs);
        var promotions = GamePromotions.Build(prefs, BikeCatalog.LoadDesigns(log), LevelLoader.SlotCount(LevelLoader.DefaultFolder, log));
        var clock = options.FollowFrames ? ServiceClock.OfFrames(world) : ServiceClock.Real;
        Primary = new PrimaryAdNetwork(networks.Primary, promotions, log, MainThread, clock);
        Video = new VideoAdNetwork(networks.Secondary, promotions, log, MainThread, clock);
        AnalyticsFile = new AnalyticsFile(Path.Combine(dataFolder, AnalyticsFileName), log);
        Levels = new LevelAnalytics(AnalyticsFile, log);
        Events = new EventLogAnalytics(AnalyticsFile, log);
        Progression = new ProgressionAnalytics(AnalyticsFile, log);
    }

    public string DataFolder { get; }

    public MainThreadExecutor MainThread { get; }

    public RemoteSettingsService RemoteSettings { get; }

    public RemoteConfigService RemoteConfig { get; }

    public PrimaryAdNetwork Primary { get; }

    public VideoAdNetwork Video { get; }

    public AnalyticsFile AnalyticsFile { get; }

    public ILevelAnalytics Levels { get; }

    public IEventLogAnalytics Events { get; }

    public IProgressionAnalytics Progression { get; }

    /// <summary>Makes the services, registers them with the world and starts the remote settings; they close with the world.</summary>
    public static AdsServices Install(World world, string dataFolder, AdsServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new AdsServicesOptions();
        var services = new AdsServices(world, dataFolder, options);
        world.Services.Add(services);
        world.ShuttingDown += services.Dispose;
        RewardedVideoRouter.Install(world);
        if (options.StartRemoteSettings) services.RemoteSettings.Start();
        return services;
    }

    /// <summary>The world's services; throws, naming what is missing, when they were never installed.</summary>
    public static AdsServices Of(World world) =>
        Find(world) ?? throw new InvalidOperationException("The ad services are not installed in this world (AdsServices.Install).");

    public static AdsServices? Find(World world) =>
        world.Services.TryGet<AdsServices>(out var s) ? s : null;

    /// <summary>The source named by the environment variable, else by the first line of the settings file; null for none.</summary>
    public static IRemoteSettingsSource? FindSource(string dataFolder, Log log)
    {
        var text = Environment.GetEnvironmentVariable(SourceVariable);
        var from = SourceVariable;
        if (string.IsNullOrWhiteSpace(text))
        {
            var file = Path.Combine(dataFolder, SourceFileName);
            from = file;
            try
            {
                text = File.Exists(file) ? File.ReadLines(file).FirstOrDefault(static l => !string.IsNullOrWhiteSpace(l) && !l.TrimStart().StartsWith('#')) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Remote settings: {file} could not be read ({e.Message}); no source.", "remote settings");
                return null;
            }
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            log.Debug("Remote settings: no source configured; the cached or shipped settings are used.");
            return null;
        }
        try
        {
            var source = RemoteSettingsSources.FromText(text, dataFolder);
            log.Debug($"Remote settings: source {source?.Description} (from {from}).");
            return source;
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException)
        {
            log.Warning($"Remote settings: the source '{text}' (from {from}) is unusable ({e.Message}).", "remote settings");
            return null;
        }
    }

    private static string? ReadDefaultDocument(Log log)
    {
        try
        {
            return File.ReadAllText(DefaultDocumentPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Remote settings: the shipped settings {DefaultDocumentPath} could not be read ({e.Message}).", "remote settings");
            return null;
        }
    }

    public void Dispose()
    {
        RemoteSettings.Dispose();
        Primary.Dispose();
        Video.Dispose();
        AnalyticsFile.Dispose();
    }
}
