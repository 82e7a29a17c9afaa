/*
 * Holds the state functions that Update runs one per frame, from waiting for managers and tables,
 * through stage building, fade-in, title and run, to the result. Each returns the next state; none
 * or its own state means it runs again next frame, so waits are early returns and nothing blocks
 * on them. Success and Failed both end in Bonus, which holds until ChangeState moves it on. Reset
 * and CameraReset clear the board and return to Init, so later rounds reuse the launch path,
 * except for the shortcut m_isRetry opens in FadeIn.
 */
using Analytics;
using Common.EffectManagment;
using Common.FadeManagment;
using Common.Singleton;
using MergeLanes.Engine;

public partial class GameMain
{
    private GameState Init()
    {
        var generator = CharacterGenerator.Instance;
        // The generator's object stays off until GameStart, or the retry branch of FadeIn, turns
        // it on again.
        if (generator.IsPresent()) generator.GameObject.SetActive(false);
        if (m_RungameManager.IsPresent()) m_RungameManager.ChangeState(RungameManager.State.Init);
        if (m_gameCamera.IsPresent()) m_gameCamera.SetCameraView(GameCamera.VirtualCameraType.Merge);
        return GameState.LoadWait;
    }

    /// <summary>
    /// Polled every frame: the first thing not ready returns none and the whole list is checked
    /// again next frame. The generators are initialised only past the last check, once per pass,
    /// since the state then moves on.
    /// </summary>
    private GameState LoadWait()
    {
        if (!ExternalIntegrationManager.Instance.IsPresent()) return GameState.none;
        if (!GameParam.Instance.IsPresent()) return GameState.none;
        if (!SaveDataManager.Instance.IsPresent()) return GameState.none;
        if (StageDataTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (StageParamTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (CharaParamTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (GenerateTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (!ExternalIntegrationManager.IsReadyZelvane) return GameState.none;
        var characterGenerator = CharacterGenerator.Instance;
        if (characterGenerator.IsPresent()) characterGenerator.Init();
        var bulletGenerator = BulletGenerator.Instance;
        if (bulletGenerator.IsPresent()) bulletGenerator.Init();
        return GameState.SaveDataLoad;
    }

    private GameState SaveDataLoad()
    {
        var save = SaveDataManager.Instance;
        var param = GameParam.Instance;
        if (!save.IsPresent()) return Missing(nameof(SaveDataManager));
        if (!param.IsPresent()) return Missing(nameof(GameParam));
        if (!save.IsLoaded) save.LoadSaveData();
        // _Update ignores a return of the current state, so this waits like none does, and the
        // steps below run once per pass, with the record loaded.
        if (save.IsLoading) return GameState.SaveDataLoad;
        // The save names a unit the tables cannot play: the error screen stays, and nothing is built or saved.
        if (TableErrorScreen.Current.IsPresent()) return GameState.none;
        StageDataLoad(param.CurrentStage);
        // This state runs again after every reset; the flag keeps a rebuild from sending the start
        // event again while it stays set.
        if (!param.IsStartLogSend)
        {
            EventSender.Instance.SendLevelStart(param.CurrentStage);
            param.IsStartLogSend = true;
        }
        param.GenerateCount = GenerateCount;
        MoneyInit();
        if (m_GameUI.IsPresent()) m_GameUI.Init();
        // The stage is built and the screen still covered: the old stage's garbage can go without a pause showing.
        var cover = FadeManager.Instance;
        if (cover.IsPresent() && cover.Progress >= 1f) EngineRuntime.RequireCurrent().RequestGarbageCollection();
        return GameState.FadeIn;
    }

    private GameState FadeIn()
    {
        var fade = FadeManager.Instance;
        if (!fade.IsPresent()) return Missing(nameof(FadeManager));
        fade.StartFade(0f);
        // Input has been off since launch or the last reset and comes back on as soon as the fade
        // runs, before it ends.
        if (fade.IsFading)
        {
            m_gameInput.IsActive = true;
            return GameState.FadeInWait;
        }
        // Reached when StartFade left nothing running, as can happen after CameraReset, which does
        // not cover the screen itself. A retry then does here what GameStart and GameStartFade
        // would do and goes straight to Title. On a first launch the step stays and asks for the
        // fade again next frame.
        if (!m_isRetry) return GameState.none;
        m_gameInput.IsActive = true;
        var characterGenerator = CharacterGenerator.Instance;
        if (characterGenerator.IsPresent()) characterGenerator.GameObject.SetActive(true);
        if (m_title.IsPresent()) m_title.StartFadeIn(0f, 0f, null);
        if (m_title.IsPresent()) m_title.SetButtonActive(GenerateCount > 0);
        return GameState.Title;
    }

    private GameState FadeInWait()
    {
        var fade = FadeManager.Instance;
        if (!fade.IsPresent()) return Missing(nameof(FadeManager));
        if (fade.IsFading) return GameState.none;
        // SaveDataLoad has already run this once, so the first-launch grant is not repeated: the
        // live balance is simply taken from the record again.
        MoneyInit();
        return GameState.GameStart;
    }

    private GameState GameStart()
    {
        if (!m_gameStartUi.IsPresent() || !m_gameStartUi.EndedFadeOut()) return GameState.none;
        var characterGenerator = CharacterGenerator.Instance;
        if (characterGenerator.IsPresent()) characterGenerator.GameObject.SetActive(true);
        if (m_title.IsPresent()) m_title.StartFadeIn(0f, 0f, null);
        return GameState.GameStartFade;
    }

    private GameState GameStartFade()
    {
        if (!m_title.IsPresent() || !m_title.EndedFadeIn()) return GameState.none;
        // With no purchases there is no unit to start a run with from buying, so the button shows
        // only from a count of 1.
        m_title.SetButtonActive(GenerateCount > 0);
        return GameState.Title;
    }

    private GameState Title()
    {
        // The board keeps taking input each frame until the title has faded out; the rest of this
        // method then runs once, as the change from merging to running.
        if (m_tapMain.IsPresent()) m_tapMain._Update();
        if (!m_title.IsPresent() || !m_title.EndedFadeOut()) return GameState.none;
        // A drag still under way must end here, because TapMain is not updated by the states that
        // follow.
        if (m_tapMain.IsPresent()) m_tapMain.CancelDrag();
        // Read once before the state change, so follow and look-at get the same target; without a
        // run manager both get null.
        var chase = m_RungameManager.IsPresent() ? m_RungameManager.CameraChaseObj : null;
        if (m_gameCamera.IsPresent()) m_gameCamera.SetCameraView(GameCamera.VirtualCameraType.Rungame);
        if (m_RungameManager.IsPresent()) m_RungameManager.ChangeState(RungameManager.State.Rungame);
        if (m_gameCamera.IsPresent()) m_gameCamera.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, chase);
        if (m_gameCamera.IsPresent()) m_gameCamera.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, chase);
        var param = GameParam.Instance;
        if (param.IsPresent()) param.ShowTutorial = false;
        else Missing(nameof(GameParam));
        // Placed after the last TapMain update and the cancelled drag, when the lanes hold their
        // final units, and before the run starts.
        PrepareCoinTexts();
        if (m_RungameManager.IsPresent()) m_RungameManager.StartPlayerCharaRun(-1);
        return GameState.Game;
    }

    private GameState Game()
    {
        var generator = CharacterGenerator.Instance;
        if (!generator.IsPresent()) return Missing(nameof(CharacterGenerator));
        // Checked before success, so when the last unit is lost in the frame that would also win,
        // the run counts as failed.
        if (generator.GenerateCharacterCount <= 0) return GameState.Failed;
        if (generator.ExistEnemy()) return GameState.Success;
        return GameState.none;
    }

    private GameState Goal() => GameState.Success;

    private GameState Success()
    {
        var bulletGenerator = BulletGenerator.Instance;
        if (bulletGenerator.IsPresent()) bulletGenerator.DisableAll();
        if (m_result.IsPresent()) m_result.StartClearAct(null);
        var param = GameParam.Instance;
        var manager = SaveDataManager.Instance;
        var save = manager.IsPresent() ? manager.SaveData : null;
        // The result screen is already playing, so the run still ends; only the record is lost.
        if (!param.IsPresent() || save is null)
        {
            Missing(param.IsPresent() ? "the save record" : nameof(GameParam));
            return GameState.Bonus;
        }
        save.WriteStageClear(param.CurrentStage, param.StageMax, 0);
        save.stage_id = param.CurrentStage;
        // The completion event goes out once per save: once is set here and stored by the save
        // request below. If the sender is not ready the flag stays false, so a later clear can
        // still send it while isFirstClear holds.
        if (EventSender.Instance.IsReady && !save.once && save.isFirstClear)
        {
            save.once = true;
            EventSender.Instance.SendLevelComplete(param.CurrentStage, 0, true);
        }
        // Written at the end of this frame with its other changes, where the game's hosts do not wait for the disk.
        if (manager.IsPresent()) manager.RequestSave();
        return GameState.Bonus;
    }

    /// <summary>
    /// Unlike Success, this leaves the save record untouched: only bullets are stopped and the
    /// failure result is shown.
    /// </summary>
    private GameState Failed()
    {
        var bulletGenerator = BulletGenerator.Instance;
        if (bulletGenerator.IsPresent()) bulletGenerator.DisableAll();
        if (m_result.IsPresent()) m_result.StartFailedAct(null);
        return GameState.Bonus;
    }

    private GameState Bonus() => GameState.none;

    private GameState Reset()
    {
        // Without the fade manager the board is rebuilt uncovered rather than never.
        var fade = FadeManager.Instance;
        if (fade.IsPresent())
        {
            fade.StartFade(1f);
            // Repeats until the cover is complete, so the board is not torn down in view.
            if (fade.IsFading) return GameState.Reset;
        }
        else
        {
            Missing(nameof(FadeManager));
        }
        ClearForRebuild(destroyPooledUnits: true);
        return GameState.Init;
    }

    /// <summary>
    /// Clears at once without a fade and keeps the unit pools. Dropping both camera targets stops
    /// the run camera from holding on to an object of the finished run.
    /// </summary>
    private GameState CameraReset()
    {
        ClearForRebuild(destroyPooledUnits: false);
        if (m_gameCamera.IsPresent())
        {
            m_gameCamera.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, null);
            m_gameCamera.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, null);
        }
        return GameState.Init;
    }

    /// <summary>
    /// What both resets share: overlays back to their start, input off, every unit and box out of play,
    /// effects cleared. A next stage also empties the unit pools; a retry keeps them for reuse.
    /// </summary>
    private void ClearForRebuild(bool destroyPooledUnits)
    {
        if (m_result.IsPresent()) m_result._Reset();
        if (m_title.IsPresent()) m_title._Reset();
        m_gameInput.IsActive = false;
        // Only Awake sets this back to false, so after the first reset every later pass counts as
        // a retry in FadeIn, next stages included.
        m_isRetry = true;
        var generator = CharacterGenerator.Instance;
        if (generator.IsPresent())
        {
            generator.DisableAllChara();
            if (destroyPooledUnits) generator.UnActiveAllChara();
            generator.DeleteAllPlesent();
        }
        if (m_result.IsPresent()) m_result.ResetClearParticle();
        var effectManager = EffectManager.Instance;
        // The pools emptied here are filled again by PrepareBattleEffects when the next pass
        // builds the stage.
        if (effectManager.IsPresent()) effectManager.Clear();
    }
}
