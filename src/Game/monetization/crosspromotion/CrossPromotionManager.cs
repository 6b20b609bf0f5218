/*
 * Turns lists of promoted apps into promotions that can be shown at once. OnStart calls Init,
 * which loads a list per format and hands them to Prepare; that draws an app and a creative, then
 * files a picture directly or sends a video through download and player preparation. The static
 * dictionaries join the two halves: preparation fills them, while the readiness, show, hide and
 * click methods look promotions up there by id. An id is built from the creative chosen at that
 * moment, so the choice must be stored before an id or a file path is asked for.
 */
using System.Collections;
using Kerrow.Tools.Extensions;
using Quillo.Engine.Async;
using Quillo.Engine.Device;
using Quillo.Engine.Drawing;
using Quillo.Engine.Scene;
using Quillo.Engine.Storage;
using Quillo.Engine.Video;
using Quillo.Engine.Web;
using Tolvar.Services.Applications;
using Tolvar.Services.ExternalServices.Ads;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Executor;
using Tolvar.Tools.Logging;

namespace Tolvar.Services.MetaGame.CrossPromotion;

// Prepares the promotions of the maker's other apps: for each format asked, it draws the current
// promotion and a creative, keeps the creative's video in the app's data and prepares a player for
// it (a picture format needs nothing), and files the prepared promotion under its id. It answers
// readiness, shows a format's promotion in a slot, hides it and hands on store clicks.
//
// Promotions are not displayed in this game: readiness is false and every show is refused, and
// Init loads nothing once the monetization facade has started. Only tests open the display gate.
public sealed class CrossPromotionManager : Component
{
    public const string MediaFolderName = "CrossPromoMedias";
    public const string VideoExtension = ".mp4";
    public const string NotDisplayed = "Cross promotions are not displayed";
    public const string NoCrossPromotions = "No cross promotions";
    public const string NoCrossPromoId = "No crossPromo id for format : ";
    public const string NoLocalCrossPromo = "No crossPromo locally found";
    public const string NoHandle = "No crossPromo prepared for id : ";
    public const string MissingCreative = "The given key was not present in the dictionary in CrossPromoCurrentCreativesIdBeforeInit or crossPromoModel.Creatives";
    public const string DownloadSaved = "Download saved to: ";
    public const string NotPlaced = "The CrossPromotionManager component must be placed on a scene object";

    /// <summary>
    /// Promotion id to the object that shows it. A picture is filed as soon as it is drawn, a video
    /// only once its player is prepared, so for a video the presence of its id is what readiness
    /// means.
    /// </summary>
    public static readonly Dictionary<string, ICrossPromotionUIManager> CrossPromoUIInstances = new();
    /// <summary>
    /// Format name to the ids of its prepared videos, the pool for the random fallback.
    /// CreateVideoPlayer alone fills it, so picture formats have no entry here.
    /// </summary>
    public static readonly Dictionary<string, List<string>> CrossPromoIdsPerFormats = new();
    /// <summary>
    /// Format name to the creative id chosen for it. Changing an entry changes the id, path and
    /// media address worked out from then on for every model of that format.
    /// </summary>
    public static readonly Dictionary<string, string> CrossPromoCurrentCreativesIdBeforeInit = new();

    private static CrossPromotionManager? _instance;

    // The gate of the display steps; tests open it to exercise them.
    internal static bool displayGateOpen;

    public Texture? texture;
    public List<CROSSPROMOTION_FORMAT> preloadFormats = new();
    /// <summary>
    /// The list promise of each format, shared by callers that ask while it is still loading as
    /// well as later.
    /// </summary>
    public readonly Dictionary<CROSSPROMOTION_FORMAT, Promise<List<CrossPromotionModel>>> CachedPromises = new();

    // One player per promotion: preparing a promotion again reuses its player.
    private readonly Dictionary<string, VideoPlayer> players = new();

    public static CrossPromotionManager? Instance
    {
        get
        {
            if (_instance is null) KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, NotPlaced);
            return _instance;
        }
    }

    public static string MediaFolder => Path.Combine(DataFolder.PersistentDataPath, MediaFolderName);

    private static bool IsDisplayAllowed => displayGateOpen;

    protected override void OnCreated()
    {
        // Without one set on the scene, the players draw into a texture of the square video's size.
        if (texture is not null) return;
        var size = CrossPromotionController.crossPromotionAdsFormat[CROSSPROMOTION_FORMAT.VIDEO_SQUARE_404_434].size;
        texture = new Texture((int)size.X, (int)size.Y, "CrossPromoVideo");
    }

    protected override void OnStart()
    {
        // A second manager removes its own scene object and loads nothing, so the first keeps its
        // players. A manager already destroyed does not count and is replaced.
        if (_instance is not null && _instance != this && !_instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        Init(preloadFormats).Catch(LogFailure);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        // The test matters for a surplus manager: when it is destroyed, the reference to the one
        // in use must stay.
        if (_instance == this) _instance = null;
    }

    public Promise Init(CROSSPROMOTION_FORMAT format) => Init([format]);

    /// <summary>
    /// Waits for the selected application, then loads the lists of all the formats together. The
    /// promise resolves once preparation has been started; video downloads and players may still be
    /// under way, so a caller must ask IsCrossPromoReady rather than rely on it.
    /// </summary>
    public Promise Init(List<CROSSPROMOTION_FORMAT> formats)
    {
        if (MonetizationManager.Instance.IsCorrectlyInit) return Promise.Resolved();
        return ApplicationController.GetSelectedApplication(false).Then(_ =>
        {
            var lists = formats.Select(ListOf).ToList();
            return Promise.All(lists).Then(resolved =>
            {
                // The lists are matched to their formats by position, so both must keep the same
                // order.
                Prepare(formats, resolved);
                return Promise.Resolved();
            });
        });
    }

    // Prepares a promotion's player from its kept file or its address, and files it once prepared.
    public void CreateVideoPlayer(CrossPromotionModel model, bool useLocalVideo)
    {
        // The id is taken now and used again after the wait below, because another creative may be
        // chosen for the format while the player prepares.
        var id = GetConcatenateCrossPromoIdBeforeInit(model);
        if (id is null) return;
        // Only a kept file can be prepared without a network; an address is not even tried.
        if (DeviceInfo.InternetReachability == NetworkReachability.NotReachable && !useLocalVideo) return;
        string url;
        if (useLocalVideo)
        {
            url = GetCrossPromoLocalPath(model);
            if (!File.Exists(url)) return;
        }
        else if (ChosenCreative(model) is { Url: { } address })
        {
            url = address;
        }
        else
        {
            return;
        }
        var player = PlayerFor(id);
        player.url = url;
        player.isLooping = model.FormatConfig?.DoesLoop ?? false;
        player.aspectRatio = VideoAspectRatio.Stretch;
        player.audioOutputMode = VideoAudioOutputMode.Direct;
        player.SetDirectAudioMute(0, model.FormatConfig?.DisableSound ?? false);
        ShowCreativePicture(model, player);
        player.Stop();
        player.Prepare();
        // Filing waits for the player, so a promotion cannot be found, or reported ready, while
        // its video is still loading. The player is left paused on its first frame, and a handle
        // already filed under the id is kept.
        this.Wait(() => player.IsPrepared, () =>
        {
            player.Pause();
            player.Frame = 0;
            CrossPromoUIInstances.TryAdd(id, new CrossPromotionUIVideoManager(model, player, texture));
            var format = model.AdsFormat ?? "";
            if (!CrossPromoIdsPerFormats.TryGetValue(format, out var ids)) CrossPromoIdsPerFormats[format] = ids = new List<string>();
            ids.Add(id);
        });
    }

    // Keeps the chosen creative's video in the media folder; a file already there is used as it is.
    public Promise DownloadCrossPromoLocally(CrossPromotionModel model)
    {
        // The routine settles this promise: resolved when the file is in place, rejected when
        // there is no address or the download fails.
        var promise = new Promise();
        MainThreadExecutor.ExecuteRoutine(DownloadRoutine(model, promise));
        return promise;
    }

    // A kept video of the model's format, of an app still listed: that app becomes the one prepared,
    // with the kept creative; none when no such file is kept.
    public Promise<CrossPromotionModel?> SearchLocalCreative(CrossPromotionModel model)
    {
        var format = model.AdsFormat ?? "";
        var names = KeptVideos().Where(name => name.Contains(format, StringComparison.Ordinal)).ToList();
        if (names.Count == 0) return Promise<CrossPromotionModel?>.Resolved(null);
        var name = names[CrossPromotionController.NewRandom().Next(0, names.Count)];
        // File names are promotion ids plus the extension: "myapp$video_square_404_434$c7.mp4"
        // splits into the slug "myapp", the format and the creative "c7". A name with fewer than
        // three pieces cannot be traced to an app and gives none.
        var pieces = name[..^VideoExtension.Length].Split('$');
        if (pieces.Length < 3) return Promise<CrossPromotionModel?>.Resolved(null);
        var (appSlug, creativeId) = (pieces[0], pieces[2]);
        return CrossPromotionController.GetCrossPromos(model.AdsFormatEnum).Then(list =>
        {
            var found = list.LastOrDefault(record => record.Slug == appSlug && record.AdsFormat == format);
            // The kept creative replaces the drawn one before the model is returned, so the id and
            // path the caller asks for next lead to the kept file. If the app is no longer listed,
            // the choice stays as it was.
            if (found is not null) CrossPromoCurrentCreativesIdBeforeInit[format] = creativeId;
            return Promise<CrossPromotionModel?>.Resolved(found);
        });
    }

    /// <summary>
    /// Needs a creative chosen for the model's format, since the file name is the promotion's id
    /// with the extension.
    /// </summary>
    public string GetCrossPromoLocalPath(CrossPromotionModel model) =>
        Path.Combine(MediaFolder, GetConcatenateCrossPromoIdBeforeInit(model) + VideoExtension);

    // Slug, format and chosen creative joined by "$"; none while no creative is chosen for the format.
    public static string? GetConcatenateCrossPromoIdBeforeInit(CrossPromotionModel model)
    {
        if (model.AdsFormat is null || !CrossPromoCurrentCreativesIdBeforeInit.TryGetValue(model.AdsFormat, out var creativeId)) return null;
        return model.Slug + "$" + model.AdsFormat + "$" + creativeId;
    }

    /// <summary>
    /// None before a first list has been asked for, or while no app has been drawn for this format.
    /// </summary>
    public static CrossPromotionModel? GetCurrentCrossPromoModelBeforeInit(CROSSPROMOTION_FORMAT format)
    {
        var promotions = CrossPromotionController.promotions;
        if (promotions is null) return null;
        return promotions.GetValueOrDefault(CrossPromotionController.crossPromotionAdsFormat[format].adsType);
    }

    /// <summary>
    /// With a model given, that very promotion must be prepared. Without one, any prepared video of
    /// the format will do, as CheckAndShowCrossPromo can fall back to it. A picture format needs
    /// only a current promotion with a chosen creative.
    /// </summary>
    public bool IsCrossPromoReady(CROSSPROMOTION_FORMAT format, CrossPromotionModel? model = null)
    {
        if (!IsDisplayAllowed) return false;
        var promotion = model ?? GetCurrentCrossPromoModelBeforeInit(format);
        if (promotion is null) return false;
        var id = GetConcatenateCrossPromoIdBeforeInit(promotion);
        if (id is null) return false;
        var notReady = CrossPromotionController.crossPromotionAdsFormat[format].isVideo && !CrossPromoUIInstances.ContainsKey(id);
        if (model is not null) return !notReady;
        return !notReady || GetRandomLocalCrossPromo(promotion.AdsFormat) is not null;
    }

    /// <summary>
    /// Shows the format's current promotion, or another prepared video of that format. When nothing
    /// has been drawn yet it starts Init for a later call and rejects this one at once, without
    /// waiting.
    /// </summary>
    public Promise<CrossPromotionModel> CheckAndShowCrossPromo(CROSSPROMOTION_FORMAT format, string? location)
    {
        if (!IsDisplayAllowed) return Promise<CrossPromotionModel>.Rejected(new Exception(NotDisplayed));
        var promotion = GetCurrentCrossPromoModelBeforeInit(format);
        if (promotion is null)
        {
            Init(format).Catch(LogFailure);
            return Promise<CrossPromotionModel>.Rejected(new Exception(NoCrossPromotions));
        }
        var id = GetConcatenateCrossPromoIdBeforeInit(promotion);
        if (id is null)
        {
            Init(format).Catch(LogFailure);
            return Promise<CrossPromotionModel>.Rejected(new Exception(NoCrossPromoId + format));
        }
        // Whatever is on display goes first, so two promotions are not shown together.
        HideAllCrossPromos();
        if (IsCrossPromoReady(format, promotion)) return ShowCrossPromoPrintEvent(id, location);
        // The fallback is picked from what is prepared now, before Init draws anew; a video that
        // Init starts to prepare is not waited for. If Init fails, its error reaches the caller
        // even when a fallback was found.
        var fallbackId = GetRandomLocalCrossPromo(promotion.AdsFormat);
        return Init(format).Then(() => fallbackId is null
            ? Promise<CrossPromotionModel>.Rejected(new Exception(NoLocalCrossPromo))
            : ShowCrossPromoPrintEvent(fallbackId, location));
    }

    public Promise<CrossPromotionModel> ShowCrossPromoPrintEvent(string crossPromoId, string? location)
    {
        if (!CrossPromoUIInstances.TryGetValue(crossPromoId, out var handle)) return Promise<CrossPromotionModel>.Rejected(new Exception(NoHandle + crossPromoId));
        // The event is sent only after the handle reports a successful show, and the shown record
        // is passed on to the caller.
        return handle.ShowCrossPromo(crossPromoId).Then(record =>
        {
            AdsEvents.PrintCrossPromotion(record, location);
        });
    }

    /// <summary>
    /// Each entry has the same chance, as the upper bound of Next is exclusive: three entries give
    /// index 0, 1 or 2. None when the format has no prepared video.
    /// </summary>
    public static string? GetRandomLocalCrossPromo(string? adsType)
    {
        if (adsType is null || !CrossPromoIdsPerFormats.TryGetValue(adsType, out var ids) || ids.Count == 0) return null;
        return ids[CrossPromotionController.NewRandom().Next(0, ids.Count)];
    }

    public void HideAllCrossPromos()
    {
        foreach (var handle in CrossPromoUIInstances.Values) handle.HideCrossPromo();
    }

    /// <summary>
    /// An id that is null or not prepared is ignored, as it is in ClickGoToStore.
    /// </summary>
    public void HideCrossPromo(string? crossPromoId)
    {
        if (crossPromoId is not null && CrossPromoUIInstances.TryGetValue(crossPromoId, out var handle)) handle.HideCrossPromo();
    }

    public void ClickGoToStore(CrossPromotionModel model, string? crossPromoId, SceneObject? resumeOverlay)
    {
        if (crossPromoId is not null && CrossPromoUIInstances.TryGetValue(crossPromoId, out var handle)) handle.ClickGoToStore(model, crossPromoId, resumeOverlay);
    }

    internal static void LogFailure(Exception error) => KerrowLog.LogError(KerrowLog.LogSource.CrossPromotion, error.Message);

    // What a new start of the process sees: nothing prepared, no manager, the gate shut.
    internal static void ForgetForRestart()
    {
        CrossPromoUIInstances.Clear();
        CrossPromoIdsPerFormats.Clear();
        CrossPromoCurrentCreativesIdBeforeInit.Clear();
        _instance = null;
        displayGateOpen = false;
        CrossPromotionController.ForgetForRestart();
    }

    // A list that failed to load is forgotten, so a later call loads it again.
    private Promise<List<CrossPromotionModel>> ListOf(CROSSPROMOTION_FORMAT format)
    {
        // A list still loading is returned too, so two calls close together share one load.
        if (CachedPromises.TryGetValue(format, out var cached)) return cached;
        var loading = CrossPromotionController.GetCrossPromos(format);
        loading.Catch(_ =>
        {
            // The comparison makes sure a late failure removes only its own entry and not a newer
            // load of the same format.
            if (CachedPromises.TryGetValue(format, out var failed) && failed == loading) CachedPromises.Remove(format);
        });
        CachedPromises[format] = loading;
        return loading;
    }

    /// <summary>
    /// Goes through the formats in turn: clears out stale files, draws an app, chooses its creative
    /// and gets it ready for display.
    /// </summary>
    private void Prepare(List<CROSSPROMOTION_FORMAT> formats, List<CrossPromotionModel>[] lists)
    {
        for (var i = 0; i < lists.Length; i++)
        {
            ForgetUnlistedVideos(formats[i], lists[i]);
            var winner = CrossPromotionController.GetRandomCrossPromo(lists[i]);
            // Without a format name there is no key to store the creative under, so nothing is
            // prepared.
            if (winner.AdsFormat is null) continue;
            // Must come before the id is built: the id reads this entry and would be null without
            // it.
            CrossPromoCurrentCreativesIdBeforeInit[winner.AdsFormat] = winner.GetRandomCreativeId();
            var id = GetConcatenateCrossPromoIdBeforeInit(winner)!;
            if (winner.FormatConfig?.IsVideo == true)
            {
                // A video already filed under this id is not downloaded or prepared again.
                if (!CrossPromoUIInstances.ContainsKey(id)) PrepareVideo(winner);
                continue;
            }
            CrossPromoUIInstances.TryAdd(id, new CrossPromotionUIImageManager(winner));
        }
    }

    /// <summary>
    /// Tries three sources in order: the drawn creative's own file, downloaded if need be; after a
    /// failure, a random kept video of the same format; and last, playing straight from the
    /// creative's address.
    /// </summary>
    private void PrepareVideo(CrossPromotionModel winner)
    {
        DownloadCrossPromoLocally(winner)
            .Then(() => CreateVideoPlayer(winner, true))
            .Catch(error =>
            {
                LogFailure(error);
                SearchLocalCreative(winner).Then(found =>
                {
                    // The search may finish after the manager is gone, and a player can no longer
                    // be added to it then.
                    if (IsDestroyed) return;
                    if (found is null) CreateVideoPlayer(winner, false);
                    else if (!CrossPromoUIInstances.ContainsKey(GetConcatenateCrossPromoIdBeforeInit(found)!)) CreateVideoPlayer(found, true);
                }).Catch(LogFailure);
            });
    }

    /// <summary>
    /// Runs over several frames and settles the promise on each way out, so the caller's chain goes
    /// on whether the file was there, was fetched or could not be had.
    /// </summary>
    private IEnumerator DownloadRoutine(CrossPromotionModel model, Promise promise)
    {
        var path = GetCrossPromoLocalPath(model);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path))
        {
            promise.Resolve();
            yield break;
        }
        // A creative can be chosen and still be missing from the model, or have no address; both
        // end here before any request is made.
        if (ChosenCreative(model) is not { Url: { } url })
        {
            Quillo.Engine.Logging.EngineLog.Warning(MissingCreative);
            promise.Reject(new Exception(MissingCreative));
            yield break;
        }
        // The body is written beside the file and moved in place only once whole: a broken or
        // failed download leaves no partial video behind.
        var download = WebRequests.DownloadToFile(url, path);
        // The routine resumes when the download has ended, and only then is its response read.
        yield return download;
        var answer = download.Response!;
        if (!answer.IsSuccess)
        {
            // Uses the error text when there is one, otherwise the name of the result.
            promise.Reject(new Exception(answer.Error ?? answer.Result.ToString()));
            yield break;
        }
        KerrowLog.Log(KerrowLog.LogSource.CrossPromotion, DownloadSaved + path.Replace('/', '\\') + "\r\n" + (answer.Error ?? ""));
        promise.Resolve();
    }

    /// <summary>
    /// Looks the format's chosen creative up in this model. None when no creative is chosen, the
    /// model has no creatives, or the chosen id belongs to another app of the same format.
    /// </summary>
    private static CrossPromotionCreative? ChosenCreative(CrossPromotionModel model)
    {
        if (model.AdsFormat is null || !CrossPromoCurrentCreativesIdBeforeInit.TryGetValue(model.AdsFormat, out var creativeId)) return null;
        return model.Creatives?.GetValueOrDefault(creativeId);
    }

    private VideoPlayer PlayerFor(string id)
    {
        // A player destroyed in the meantime is not reused; a new one takes its place under the
        // same id.
        if (players.TryGetValue(id, out var kept) && !kept.IsDestroyed) return kept;
        var player = AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        players[id] = player;
        return player;
    }

    // The engine decodes no video: the player shows the creative's picture in place of its frames.
    private static void ShowCreativePicture(CrossPromotionModel model, VideoPlayer player)
    {
        // A picture that cannot be loaded is passed over in silence, and the video is prepared all
        // the same.
        ChosenCreative(model)?.GetSprite().Then(sprite =>
        {
            // The player may be gone by the time the picture arrives. Only the sprite's own
            // rectangle is copied, as its texture can be larger than the sprite.
            if (!player.IsDestroyed) player.StillImage = sprite.Texture.Image.Copy((int)sprite.Rect.X, (int)sprite.Rect.Y, (int)sprite.Rect.Width, (int)sprite.Rect.Height);
        }).Catch(_ => { });
    }

    // The names of the kept videos (the part after the last "/").
    private static IEnumerable<string> KeptVideos()
    {
        if (!Directory.Exists(MediaFolder)) return [];
        // The test on the ending also leaves out unfinished downloads, whose names end in
        // ".mp4.part".
        return Directory.EnumerateFiles(MediaFolder).Select(Path.GetFileName).OfType<string>().Where(name => name.EndsWith(VideoExtension, StringComparison.Ordinal));
    }

    // The media folder keeps only the videos of the promotions still listed for the format: files of
    // apps or creatives that left the list, and pieces of unfinished downloads, are removed.
    private static void ForgetUnlistedVideos(CROSSPROMOTION_FORMAT format, List<CrossPromotionModel> list)
    {
        if (!Directory.Exists(MediaFolder)) return;
        var adsType = CrossPromotionController.crossPromotionAdsFormat[format].adsType;
        // Builds the file name of each listed creative in the same pattern as the promotion ids;
        // if one pattern changes without the other, videos still in use would be deleted here.
        var listed = new HashSet<string>(list.SelectMany(app => (app.Creatives?.Keys ?? Enumerable.Empty<string>()).Select(creative => app.Slug + "$" + adsType + "$" + creative + VideoExtension)));
        foreach (var path in Directory.EnumerateFiles(MediaFolder))
        {
            var name = Path.GetFileName(path);
            var pieces = name.Split('$');
            // Files of other formats and names that do not fit the pattern are left alone: while
            // "popup" is handled, "myapp$banner_728_90$c7.mp4" stays.
            if (pieces.Length < 3 || pieces[1] != adsType || listed.Contains(name)) continue;
            // A piece goes by the name of its whole file: "myapp$popup$c7.mp4.part" stays as long
            // as "myapp$popup$c7.mp4" is listed, since its download may still be running.
            if (name.EndsWith(VideoExtension + ".part", StringComparison.Ordinal) && listed.Contains(name[..^".part".Length])) continue;
            TryDelete(path);
        }
    }

    /// <summary>
    /// A file that is locked or protected is only logged, so one failed removal does not stop the
    /// preparation of the promotions.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            KerrowLog.Log(KerrowLog.LogSource.CrossPromotion, "Removed a video of a promotion no longer listed:", path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            KerrowLog.LogWarning(KerrowLog.LogSource.CrossPromotion, "Cannot remove the video " + path + ": " + exception.Message);
        }
    }
}
