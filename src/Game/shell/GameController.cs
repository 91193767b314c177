/*
 * Runs the main scene's challenge flow. On start it reads the remote values, places the camera
 * and, while GameData.GameSession1 is 0, starts the timer that holds interstitials back. startGame
 * chooses between a staged challenge, spawned one stage at a time from a DataLevel, and an
 * ordinary one; nextLevel and nextGameLevel carry each kind forward. These paths clear the booster
 * fields, spawn through Spawner and finish with the MREC check. startGame has to come first,
 * because SetRoundText and the wrap-around in nextGameLevel rely on the index and isLevelGame it
 * sets.
 */
using System.Numerics;
using Trials.Engine.Core;
using Trials.Engine.Rendering;
using Trials.Engine.Scheduling;
using Trials.Engine.UI;
using Trials.Game.Ads;
using Trials.Game.Levels;
using Trials.Game.Services;

namespace Trials.Game.Shell;

/// <summary>
/// The main scene's controller: starts, advances and removes challenges and stages, captions them,
/// keeps the running challenge's booster flags and reads the main-scene remote values.
/// </summary>
public sealed class GameController : ComponentSingleton<GameController>
{
    public const float CameraPitch = 24.58f;
    public const float CameraFieldOfView = 80f;

    /// <summary>Interstitials are held back until the cap counter reaches this.</summary>
    public const int CapCount = 70;

    public List<SceneObject> listLevelObject = [];
    public SpawnLevel? spawner;
    public SceneObject? characterMain;
    public SceneObject? modelWin;
    public SceneObject? modelLose;
    public SceneObject? cameraMain;
    public Vector3 posCamera = new(0f, 6.5f, -9.5f);
    public Label? txtRound;
    public bool isLevelGame;
    public int index;
    public int sortLevel;
    public int booster_speed;
    public int booster_time;
    public int booster_power;
    public int booster_slow;
    public int booster_perfect_anim;
    public int booster_unhidden;
    public int booster_players;
    public int booster_steady;
    public int xData;
    public int yData;
    public int zData;
    public bool isAoAEnd;
    public bool isMREC;
    public bool isNative;
    public SceneObject? native;

    /// <summary>
    /// Resolved on first use and kept in the public field, so an assigned spawner wins; otherwise
    /// one is looked up on this object and added only if none is found.
    /// </summary>
    private SpawnLevel Spawner => spawner ??= GetComponent<SpawnLevel>() ?? AddComponent<SpawnLevel>();

    public static bool IsStagedIndex(int listIndex) => LevelCatalog.IsStaged(listIndex);

    /// <summary>The catalogue row of the challenge spawned last, or null before the first.</summary>
    public ChallengeInfo? Running { get; set; }

    /// <summary>Stages cleared in the staged challenge at that list index (0 for any other index).</summary>
    public static int ClearedStages(int listIndex) => LevelCatalog.At(listIndex)?.Staged?.ClearedStages ?? 0;

    /// <summary>The current stage of the staged challenge at that list index (0 for any other index).</summary>
    public static int CurrentStage(int listIndex) => LevelCatalog.At(listIndex)?.Staged?.CurrentStage ?? 0;

    public static void SetCurrentStage(int listIndex, int stage)
    {
        if (LevelCatalog.At(listIndex)?.Staged is { } s)
        {
            s.CurrentStage = stage;
        }
    }

    /// <summary>
    /// A write for an index that is not staged is dropped without error, in line with
    /// ClearedStages, which reads 0 for it.
    /// </summary>
    public static void SetClearedStages(int listIndex, int cleared)
    {
        if (LevelCatalog.At(listIndex)?.Staged is { } s)
        {
            s.ClearedStages = cleared;
        }
    }

    protected override void OnStart()
    {
        RemoveFirebase();
        characterMain?.Hide();
        ResetCamera();
        if (AdMgr.Instance is { } ads)
        {
            ads.OnBannerView = true;
        }
        // The flag is a saved value, so once it is 1 a later start of this scene does not close
        // the gate again; CappingInter does that on demand.
        if (GameData.GameSession1 == 0)
        {
            StartRoutine(TimerCapInter(1f));
            GameData.GameSession1 = 1;
        }
    }

    /// <summary>The main-scene remote values; a missing or unparsable one takes its default, logged.</summary>
    public void RemoveFirebase()
    {
        // On failure the default of 60 goes only to the log and to AdMgr; it is not copied into
        // xData.
        if (RemoteValues.TryInt("interdelay", out xData))
        {
            Log("Inter " + RootManager.Text(xData));
            SetDelay(xData);
        }
        else
        {
            Log("InterDefaul " + RootManager.Text(60));
            SetDelay(60);
        }
        if (RemoteValues.TryInt("OnBtnHome", out yData))
        {
            Log("OnBtnHome " + RootManager.Text(yData));
            GameData.OnBtnHome = yData;
        }
        else
        {
            Log("OnBtnHome " + RootManager.Text(0));
            GameData.OnBtnHome = 0;
        }
        // The remote key is OnBtnNextReward, while the saved property is OnBtnNext. Both button
        // values are written to the store on every run, so a missing remote value replaces an
        // earlier one with 0.
        if (RemoteValues.TryInt("OnBtnNextReward", out zData))
        {
            Log("OnBtnNext " + RootManager.Text(zData));
            GameData.OnBtnNext = zData;
        }
        else
        {
            Log("OnBtnNext " + RootManager.Text(0));
            GameData.OnBtnNext = 0;
        }
        isAoAEnd = RemoteValues.Bool("IsAoaend");
        isMREC = RemoteValues.Bool("IsMrec");
        isNative = RemoteValues.Bool("IsNativee");
        native?.SetShown(isNative);
    }

    private static void SetDelay(int seconds)
    {
        if (AdMgr.Instance is { } ads)
        {
            ads._timeDelayAds = seconds;
        }
    }

    public void CappingInter() => StartRoutine(TimerCapInter(1f));

    /// <summary>Holds interstitials back: from a start value of 1 the gate opens 68 s later.</summary>
    public IEnumerator<Wait> TimerCapInter(float vaTimer)
    {
        // The gate shuts at once. From 1, the first pass makes the counter 2 without waiting and
        // the 69th makes it 70, after 68 one-second waits. The start value has to be below
        // CapCount, since only the loop opens the gate.
        SetCap(false);
        var counter = vaTimer;
        while (counter < CapCount)
        {
            counter += 1f;
            if (counter >= CapCount)
            {
                SetCap(true);
            }
            yield return Wait.Seconds(1f);
        }
    }

    private static void SetCap(bool open)
    {
        if (RootManager.Instance is { } root)
        {
            root.isCapInter = open;
        }
    }

    public void startGame(int level)
    {
        ResetBoosters();
        // A staged index is what justifies the null-forgiving StageList call. Both branches set
        // index and isLevelGame before spawning, so anything that reads them during the spawn sees
        // the new challenge.
        if (IsStagedIndex(level))
        {
            isLevelGame = true;
            index = level;
            Spawner.SpawnEntities_Level(Spawner.StageList(level)!, CurrentStage(level));
        }
        else
        {
            index = level;
            isLevelGame = false;
            Spawner.SpawnEntities(level);
        }
        MrecRule();
    }

    public void nextLevel(int level)
    {
        ResetBoosters();
        // With 30 entries, level 29 is the last one spawned directly and 30 takes the random
        // branch.
        if (level < Spawner.dataLevelAll.entitys.Count)
        {
            RemoveLevelObjects();
            Spawner.SpawnEntities(level);
        }
        else
        {
            // Past the last challenge: one of the first four again, as an ordinary round.
            GameData.HighestQuiz = Random.Range(0, 4);
            Spawner.SpawnEntities(GameData.HighestQuiz);
        }
        MrecRule();
    }

    public void startGameLevel(DataLevel dataLevel, int level)
    {
        ResetBoosters();
        Spawner.SpawnEntities_Level(dataLevel, level);
        MrecRule();
    }

    public void nextGameLevel(DataLevel dataLevel, int level)
    {
        ResetBoosters();
        if (level < dataLevel.entitys.Count)
        {
            RemoveLevelObjects();
            Spawner.SpawnEntities_Level(dataLevel, level);
        }
        else
        {
            // Stage 0 is played once; past the end the game returns to stage 1 or 2.
            var stage = Random.Range(1, 3);
            // Recorded under the field index, the challenge's place in the list, because the level
            // argument is a stage number here. CurrentStage then agrees with the stage spawned
            // next.
            SetCurrentStage(index, stage);
            Spawner.SpawnEntities_Level(dataLevel, stage);
        }
        MrecRule();
    }

    public void RemoveLevelObjects()
    {
        foreach (var o in listLevelObject)
        {
            World.Destroy(o);
        }
        // Cleared after the loop, since changing a List during its foreach throws. Without this
        // the next call would destroy the same objects again.
        listLevelObject.Clear();
    }

    /// <summary>
    /// The parameter hides the field of the same name. An ordinary round captions the parameter, 0
    /// giving ROUND 1; a staged challenge ignores it and uses this.index, so 4 cleared stages give
    /// Level 5.
    /// </summary>
    public void SetRoundText(int index)
    {
        if (txtRound == null)
        {
            return;
        }
        if (isLevelGame)
        {
            if (IsStagedIndex(this.index))
            {
                txtRound.Text = "Level " + RootManager.Text(ClearedStages(this.index) + 1);
            }
        }
        else
        {
            txtRound.Text = "ROUND " + RootManager.Text(index + 1);
        }
    }

    public void ResetCamera()
    {
        if (cameraMain == null)
        {
            return;
        }
        cameraMain.Transform.Position = posCamera;
        cameraMain.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        if (cameraMain.GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = CameraFieldOfView;
        }
    }

    private void ResetBoosters()
    {
        booster_speed = 0;
        booster_time = 0;
        booster_power = 0;
        booster_slow = 0;
        booster_perfect_anim = 0;
        booster_unhidden = 0;
        booster_players = 0;
        booster_steady = 0;
    }

    private void MrecRule()
    {
        // Checked once per spawn, so an MREC that finishes loading later waits for the next start
        // or advance. The pattern also fails when there is no RootManager.
        if (isMREC && RootManager.Instance is { isMrecLoaded: true })
        {
            UIController.Current?.paneMREC?.Show();
            if (AdMgr.Instance is { } ads)
            {
                ads.OnMrec = true;
            }
        }
    }
}
