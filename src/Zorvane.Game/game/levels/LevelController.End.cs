using System.Collections;
using System.Globalization;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

// How a level ends: the win sequence up to the win screen, the fail bookkeeping, the revive, freezing every character
// for popups, and what the screens do to the chapter progress (menu, next chapter, restart).
public sealed partial class LevelController
{
    /// <summary>Seconds the heroes cannot be hurt once the level is won.</summary>
    public const float WinInvincibleSeconds = 5f;
    /// <summary>How far the camera zooms out for the walk to the ship.</summary>
    public const float WinZoomOut = 35f;

    /// <summary>The level has finished (the win sequence runs or has run) in this run.</summary>
    public bool LevelFinished => _finished;

    /// <summary>The win sequence has ended with the win screen (this run).</summary>
    public bool WinScreenOpened { get; private set; }

    /// <summary>
    /// The end area is cleared: the level finishes at once, or, while the whole squad lies dead, at the revive. After it
    /// has finished, further calls do nothing until the next run.
    /// </summary>
    public void LevelEnd()
    {
        if (_finished)
        {
            Log.Current.Info("Level end: the level has already finished; ignored.");
            return;
        }
        if (!BaseHero.AllHerosDied)
        {
            FinishLevel();
            return;
        }
        if (waitingForHeroRebirth) return;
        waitingForHeroRebirth = true;
        _finishAfterReborn ??= FinishLevelAfterReborn;
        BaseHero.OnAllHerosRevived += _finishAfterReborn;
    }

    /// <summary>The squad was revived after clearing the end: the level finishes now.</summary>
    public void FinishLevelAfterReborn()
    {
        if (_finishAfterReborn is not null) BaseHero.OnAllHerosRevived -= _finishAfterReborn;
        FinishLevel();
    }

    /// <summary>The win: heroes invincible for a while, win rewards computed, and the walk to the ship a moment later.</summary>
    public void FinishLevel()
    {
        _finished = true;
        ContentChanges++;
        waitingForHeroRebirth = false;
        HerosManager.Instance?.MakeAllHerosInvincible(WinInvincibleSeconds);
        CalculateRewardsForWin();
        StartRoutine(LevelEndDelay(_run));
    }

    public void CalculateRewardsForWin() => CurrentTotalRewardDatas = ComputeRewards(win: true, CurrentLevel);

    public void CalculateRewardsForFail() => CurrentTotalRewardDatas = ComputeRewards(win: false, CurrentLevel - 2);

    private List<TotalRewardData> ComputeRewards(bool win, int completedLevels)
    {
        if (rewardsManager is null || CurrentChapter < 0 || CurrentChapter >= ChapterDataList.Count) return new List<TotalRewardData>();
        return rewardsManager.CalculateRewards(win, ChapterDataList[CurrentChapter], completedLevels);
    }

    /// <summary>0.1 s after the win: the camera pulls back and shakes, the squad walks to the room's gathering points,
    /// and the joystick, the in-game panel and the indicators go.</summary>
    private IEnumerator LevelEndDelay(int run)
    {
        yield return YieldCache._0_1;
        if (run != _run) yield break;
        List<Transform> points = CurrentRoomCurrent?.GetTransforms() ?? new List<Transform>();
        CameraController? camera = CameraController.Instance;
        if (camera is not null)
        {
            camera.ZoomOut(WinZoomOut);
            camera.FireCameraShake();
        }
        _levelEndInternal ??= LevelEnd_Internal;
        HerosManager.Instance?.MoveAllHeros(points, _levelEndInternal);
        if (EngineObject.Alive(joystick)) joystick.ActivateJoystick(false);
        UISpawner.Instance?.DestroyInGamePanel();
        OffScreenIndicatorManager.instance?.SetEnableIndicator(false);
    }

    /// <summary>The squad has reached the ship: a second later the heroes go and the ship takes off; its end opens the
    /// win screen.</summary>
    public void LevelEnd_Internal()
    {
        // A timer read by the per-frame update rather than a routine: the run's end allocates nothing.
        _endDue = World!.Time.TimeAsDouble + EndDelay;
        _endRun = _run;
        ShipController? ship = CurrentRoomCurrent?.shipController;
        if (!EngineObject.Alive(ship)) return;
        _openWinScreen ??= OpenWinScreen;
        ship.EndOfAnimEvent.RemoveListener(_openWinScreen);
        ship.EndOfAnimEvent.AddListener(_openWinScreen);
    }

    /// <summary>Game seconds from the run's end to the squad's leaving and the ship's take-off.</summary>
    private const float EndDelay = 1f;

    private double _endDue = -1.0;
    private int _endRun;

    /// <summary>Per-frame phase: the run's end is due (a later run started meanwhile drops it).</summary>
    private void EndWhenDue()
    {
        if (_endDue < 0.0 || !LevelTimers.Reached(World!, _endDue)) return;
        _endDue = -1.0;
        if (_endRun != _run) return;
        HerosManager.Instance?.DestroyHeros();
        ShipController? ship = CurrentRoomCurrent?.shipController;
        if (EngineObject.Alive(ship)) ship.TakeOff();
    }

    private void OpenWinScreen()
    {
        ContentChanges++;
        WinScreenOpened = true;
        UISpawner.Instance?.SpawnWinScreen();
    }

    /// <summary>The whole squad died: level-failed analytics, and the fail rewards (the levels before the current one).</summary>
    public void OnAllHerosDied()
    {
        QXB_AnalyticsBridge.Instance?.SendLevelFailed(CurrentChapter, CurrentLevel);
        CalculateRewardsForFail();
    }

    /// <summary>The squad was revived: every character moves again, the indicators return, and "Revived" is sent.</summary>
    public void OnAllHerosRevived()
    {
        ContinueAllEntityLogic();
        OffScreenIndicatorManager.instance?.SetEnableIndicator(true);
        QXB_AnalyticsBridge.Instance?.SendCustom("Revived", new Dictionary<string, object>
        {
            ["Chapter"] = CurrentChapter,
            ["Level"] = CurrentLevel,
        });
    }

    /// <summary>Freezes every hero (in squad order), then every enemy, and pauses the wave (popups).</summary>
    public void PauseAllEntityLogic()
    {
        SwitchHeroes(false);
        enemySpawner?.PauseAllEnemyLogic();
    }

    /// <summary>Unfreezes every hero (in squad order), then every enemy, and resumes the wave. A hero lying down stays
    /// as it is (no aim, no damage taken) until helped up, which gives it back its logic.</summary>
    public void ContinueAllEntityLogic()
    {
        SwitchHeroes(true);
        enemySpawner?.EnableAllEnemyLogic();
    }

    private static void SwitchHeroes(bool on)
    {
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is null) return;
        for (int i = 0; i < squad.Count; i++)
        {
            if (EngineObject.Alive(squad[i]) && !(on && squad[i].HeroDowned)) squad[i].SwitchAllLogic(on);
        }
    }

    /// <summary>One more return to the menu from the current chapter; the third (by default) turns help boosters on.</summary>
    public void BackToMenu()
    {
        string key = ReplayKey(GetCurrentChapter);
        int n = PlayerPrefsQXB.GetInt(key, 0) + 1;
        PlayerPrefsQXB.SetInt(key, n);
        chapterHelpActive = n >= helpAfterReplays;
    }

    /// <summary>
    /// The chapter is completed: its enemy level and replay count are forgotten, help goes off, and the next chapter
    /// (after the last one, chapter 0) becomes current with its enemy level fixed.
    /// </summary>
    public void IncreaseToNextLevel()
    {
        PlayerPrefsQXB.DeleteKey(EnemyLevelKey(CurrentChapter));
        int chapter = GetCurrentChapter;
        PlayerPrefsQXB.DeleteKey(ReplayKey(chapter));
        chapterHelpActive = false;
        int next = chapter + 1;
        if (next >= ChapterDataList.Count) next = 0;
        GetCurrentChapter = next;
        SetEnemyLevel();
    }

    /// <summary>Restart analytics: "Chapter{n}_Restart" without parameters.</summary>
    public void Restartlevel() =>
        QXB_AnalyticsBridge.Instance?.SendCustom(string.Format(CultureInfo.InvariantCulture, "Chapter{0}_Restart", GetCurrentChapter), null);
}
