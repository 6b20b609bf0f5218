using System.Numerics;
using Quillo.Engine.Cameras;
using Quillo.Engine.Drawing;
using Quillo.Engine.Physics;
using Quillo.Engine.Scene;
using Tolvar.Services.GameTools;
using Tolvar.Services.Monetization;
using Tolvar.Tools.Sequences;

// Spawning, deaths and the skip offer.
public sealed partial class PlayerController
{
    // Where the player waits, out of sight, while the spawn effect plays.
    private static readonly Vector2 OutOfSight = new(-1000f, 0f);

    // Copies of the spawn effect made ahead, switched off, and the template they were copied from:
    // copying it took a good part of the spawn's and each death's frame. A level starts with one for
    // the spawn and one for the first death; each appearance after a death makes the next.
    private const int SpawnEffectsReadyAtStart = 2;
    private static readonly List<SceneObject> preparedSpawnFX = new();
    private static SceneObject? preparedSpawnFXFrom;

    // Puts the player back at the spawn point once the spawn effect has played.
    public void Spawn()
    {
        if (!isReal) return;
        Ungrab();
        // The water's next splash, if the last one was used, is copied in this frame rather than in play.
        if (camera is { IsDestroyed: false } view) view.GetComponentInChildren<RippleEffect>()?.PrepareSplash();
        Hub?.analyticsManager?.SendStart();
        Extensions.SetTimeScale(1f);
        Screens?.ResetProgressBar(false);
        canGrap = false;
        Transform.Position = new Vector3(startingPos + OutOfSight, Transform.Position.Z);
        if (_rb is not null) _rb.Type = BodyType.Kinematic;
        var delay = 0f;
        if (spawnFX is not null)
        {
            var effect = TakeSpawnEffect(spawnFX, new Vector3(startingPos, 0f));
            // Read as the effect is made: a freshly made effect has played for no time yet.
            var playback = effect.GetComponentInChildren<ParticleEmitter>()?.Time ?? 0f;
            delay = playback * timeToSpawn;
        }
        Sequence.Create().AddDelay(delay).AddAction(AppearAtSpawn).Run();
    }

    public void Respawn(bool countDeath)
    {
        if (finished) return;
        var ads = Hub?.adsManagerOld;
        if (countDeath && Mode != LevelsManager.GameMode.Race && MonetizationManager.Instance.IsInterstitialReady && ads is not null)
        {
            RespawnAfterInterstitial(ads, countDeath);
            return;
        }
        RespawnStep(countDeath);
    }

    // Apart from Respawn, so that what the ad's callback holds is made only when an ad shows: a
    // border touched after the finish then makes nothing.
    private void RespawnAfterInterstitial(AdsManagerOld ads, bool countDeath)
    {
        Extensions.SetTimeScale(0f);
        ads.ShowInterstitial()
            .Catch(_ => false)
            .Then(_ =>
            {
                Extensions.SetTimeScale(1f);
                RespawnStep(countDeath);
            })
            .Done();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Name == ForceFinishName) Finish(null, false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.Name.StartsWith(BorderPrefix, StringComparison.Ordinal) || IsHooked || !canRespawn) return;
        canRespawn = false;
        Respawn(true);
    }

    private void RespawnStep(bool countDeath)
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        if (countDeath && Mode != LevelsManager.GameMode.Race) CountDeath();
        Hub?.analyticsManager?.SendRespawn(Screens?.progressBar?.FillAmount ?? 0f);
        Spawn();
    }

    // The skip is offered once the deaths reach the limit and a rewarded ad is ready; without an ad the
    // count waits one short of the limit, so the next death with an ad ready makes the offer.
    private void CountDeath()
    {
        deathCount++;
        if (deathCount < nbOfDeathBeforeSkip) return;
        if (MonetizationManager.Instance.IsRewardedReady) Screens?.ShowSkipButton();
        else deathCount = nbOfDeathBeforeSkip - 1;
    }

    private void AppearAtSpawn()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        RenewTrail();
        canGrap = true;
        if (_rb is not null) _rb.Type = BodyType.Dynamic;
        Transform.LocalScale = Vector3.Zero;
        Transform.Position = new Vector3(startingPos, Transform.Position.Z);
        Transform.Rotation = Quaternion.Identity;
        if (_rb is not null)
        {
            _rb.Velocity = Vector2.Zero;
            _rb.AngularVelocity = 0f;
        }
        // The camera comes along at once: left behind, its borders would sweep over the player and kill it again.
        if (camera is { IsDestroyed: false }) camera.GetComponent<CameraFollow>()?.MoveInstantlyToTargets();
        Extensions.CountTo(0f, initialScale, growthDuration, GrowTo, null, Easings.EasingFunctions.ElasticEaseOut);
        canRespawn = true;
        animationController?.SetState(PlayerState.Fall, true);
        // For the next death, in this quieter frame.
        PrepareSpawnEffects(spawnFX, 1);
    }

    // While a level waits for its player.
    public static void PrepareSpawnEffects(PlayerController? template) => PrepareSpawnEffects(template?.spawnFX, SpawnEffectsReadyAtStart);

    // Copies of another template are dropped; copies are made until that many wait.
    private static void PrepareSpawnEffects(SceneObject? effect, int ready)
    {
        if (effect is null) return;
        preparedSpawnFX.RemoveAll(static copy => copy.IsDestroyed);
        if (preparedSpawnFXFrom != effect) DropSpawnEffects();
        preparedSpawnFXFrom = effect;
        while (preparedSpawnFX.Count < ready) preparedSpawnFX.Add(SceneObject.InstantiateInactive(effect));
    }

    private static void DropSpawnEffects()
    {
        foreach (var copy in preparedSpawnFX)
        {
            if (!copy.IsDestroyed) Destroy(copy);
        }
        preparedSpawnFX.Clear();
    }

    // A waiting copy of this template, switched on and then placed as a new copy is; else a new one.
    private static SceneObject TakeSpawnEffect(SceneObject template, Vector3 at)
    {
        preparedSpawnFX.RemoveAll(static copy => copy.IsDestroyed);
        if (preparedSpawnFX.Count == 0 || preparedSpawnFXFrom != template || !template.ActiveSelf)
        {
            DropSpawnEffects();
            return Instantiate(template, at, Quaternion.Identity);
        }
        var prepared = preparedSpawnFX[0];
        preparedSpawnFX.RemoveAt(0);
        prepared.SetActive(true);
        prepared.Transform.Position = at;
        prepared.Transform.Rotation = Quaternion.Identity;
        return prepared;
    }

    // The old trail fades out where it is; a new one starts at the spawn point.
    private void RenewTrail()
    {
        if (trail is null || trail.IsDestroyed) return;
        var old = trail.SceneObject;
        old.Transform.SetParent(null);
        Destroy(old, trail.time);
        var renewed = Instantiate(old, Transform);
        renewed.Name = TrailName;
        renewed.Transform.LocalPosition = Vector3.Zero;
        trail = renewed.GetComponent<TrailRenderer>();
    }

    private void GrowTo(float scale)
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
