using Quillo.Engine.Async;
using Tolvar.Tools.Cache;
using Tolvar.Tools.Json;
using Tolvar.Tools.Records;

namespace Tolvar.Services.Data.SaveModules;

// One structured part of the player's custom user data, registered with UserDataSaver under a key.
// A concrete module writes itself to JSON and reads itself back; the base only knows how it is cached.
public abstract class DataSaveModule : JSONBasedClass
{
    protected DataSaveModule()
    {
    }

    protected DataSaveModule(long delay, TIME_UNIT timeUnit, bool keepOnLogout)
    {
        Delay = delay;
        TimeUnit = timeUnit;
        KeepOnLogout = keepOnLogout;
    }

    public long Delay { get; protected set; }

    public TIME_UNIT TimeUnit { get; protected set; }

    public bool KeepOnLogout { get; protected set; }

    public override void Init(JSONObject? json) => throw new NotImplementedException(GetType().Name + " does not read JSON");

    public override JSONObject ToJSON() => throw new NotImplementedException(GetType().Name + " does not write JSON");

    public override string GetPageIndex(string pageIndexKey = "") => throw new NotImplementedException(GetType().Name + " is not kept in pages");

    public virtual void Reset()
    {
    }

    public virtual Promise<bool> CustomInit() => Promise<bool>.Resolved(true);

    public void Save() => UserDataSaver.Cache(this);

    public void Cache(string cacheKey) => DataCache.CacheJSONObject(cacheKey, ToJSON(), Delay, TimeUnit, KeepOnLogout);

    // A missing or expired entry leaves the module as it is.
    public void Restore(string cacheKey, bool forceReset)
    {
        var json = DataCache.GetJSONObject(cacheKey, forceReset);
        if (json is null) return;
        Reset();
        Init(json);
    }
}
