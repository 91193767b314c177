using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Scheduling;
using Trials.Engine.Tweening;
using Trials.Engine.UI;

namespace Trials.Game.Shell;

/// <summary>The winning scene: coins placed one by one in a row while the screen is up.</summary>
public sealed class ModelWin : Component
{
    public Transform? parent;
    public Transform? point;
    public Template? coin;
    public List<SceneObject> listLevelObject = [];
    public int spawnCount = 10;
    public float spawnInterval = 0.2f;
    public Transform? startPosition;
    public Vector3 offset = new(0.5f, 0f, 0f);

    protected override void OnShown() => StartRoutine(SpawnCoins());

    protected override void OnHidden()
    {
        StopAllRoutines();
        foreach (var o in listLevelObject)
        {
            World.Destroy(o);
        }
        listLevelObject.Clear();
    }

    private IEnumerator<Wait> SpawnCoins()
    {
        if (coin == null || startPosition == null)
        {
            yield break;
        }
        var p = startPosition.Position;
        for (var i = 0; i < spawnCount; i++)
        {
            var o = World.Instantiate(coin, p, startPosition.Rotation, parent);
            listLevelObject.Add(o);
            p += offset;
            yield return Wait.Seconds(spawnInterval);
        }
    }
}

/// <summary>Coins that burst out and fly to the coin counter when a doubled payout is claimed.</summary>
public sealed class CoinEffect : Singleton<CoinEffect>
{
    public const int BurstCount = 5;

    public Template? GemTemplate;

    // The tween runner is made up front: the first burst can come from a rewarded ad's callback,
    // which runs inside the frame systems' pass, and a runner added during that pass breaks it.
    protected override void Init() => Tweens.Of(World);

    public void SpawnOnUI(Vector3 pos, Transform parent, Transform GemCollect) => spawnCoinOnUI(pos, BurstCount, parent, GemCollect);

    public void spawnCoinOnUI(Vector3 pos, int coinAmount, Transform parent, Transform GemCollect) =>
        Burst(Vector2.Zero, coinAmount, parent, GemCollect);

    /// <summary>
    /// A burst from where <paramref name="source"/> is on screen to <paramref name="GemCollect"/>, the coins
    /// hung under the hub so they fly on when the screen they left from closes.
    /// </summary>
    public void FlyFrom(RectTransform source, Transform GemCollect, int coinAmount = BurstCount)
    {
        var hub = UIController.Instance.Transform;
        var start = hub.Object.GetComponent<RectTransform>() is { } hubRect ? source.CanvasRect.Center - hubRect.CanvasRect.Center : Vector2.Zero;
        Burst(start, coinAmount, hub, GemCollect);
    }

    private void Burst(Vector2 start, int coinAmount, Transform parent, Transform GemCollect)
    {
        if (coinAmount <= 0 || GemTemplate == null)
        {
            return;
        }
        var n = Math.Min(coinAmount, 100);
        var random = World.Random;
        for (var i = 0; i < n; i++)
        {
            var gem = World.Instantiate(GemTemplate, parent);
            gem.Show();
            gem.Transform.LocalPosition = new Vector3(start, 0f);
            gem.Transform.LocalRotation = Quaternion.Identity;
            var rect = gem.GetComponent<RectTransform>();
            if (rect != null)
            {
                // A UI coin sits by its anchored position, so "local zero" is the parent's centre.
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
                rect.AnchoredPosition = start;
            }
            var burst = start + new Vector2(random.Range(-50f, 50f), random.Range(-50f, 50f));
            var target = LocalTarget(parent, GemCollect);
            var sequence = gem.Sequence();
            sequence.Append(Move(gem, rect, start, burst, random.Range(0.3f, 0.6f)).SetEase(Ease.OutBack));
            sequence.Append(Move(gem, rect, burst, target, random.Range(0.3f, 0.6f)).SetEase(Ease.Linear));
            sequence.Append(gem.Transform.ScaleTo(Vector3.Zero, 0.3f));
            sequence.OnComplete(() =>
            {
                World.Destroy(gem);
                if (AudioManager.Instance is { } audio)
                {
                    audio.PlaySoundFX(audio.coin);
                }
            });
        }
    }

    private static Vector2 LocalTarget(Transform parent, Transform collect)
    {
        var from = parent.Object.GetComponent<RectTransform>();
        var to = collect.Object.GetComponent<RectTransform>();
        if (from != null && to != null)
        {
            return to.CanvasRect.Center - from.CanvasRect.Center;
        }
        var local = parent.InverseTransformPoint(collect.Position);
        return new Vector2(local.X, local.Y);
    }

    private static Tween Move(SceneObject gem, RectTransform? rect, Vector2 from, Vector2 to, float duration)
    {
        var t = 0f;
        return gem.To(() => t, v =>
        {
            t = v;
            var p = Vector2.Lerp(from, to, v);
            if (rect != null)
            {
                rect.AnchoredPosition = p;
            }
            else
            {
                gem.Transform.LocalPosition = new Vector3(p, 0f);
            }
        }, 1f, duration);
    }
}
