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
        if (generator.IsPresent()) generator.GameObject.SetActive(false);
        m_RungameManager?.ChangeState(RungameManager.State.Init);
        m_gameCamera?.SetCameraView(GameCamera.VirtualCameraType.Merge);
        return GameState.LoadWait;
    }

    private GameState LoadWait()
    {
        if (ExternalIntegrationManager.Instance is null) return GameState.none;
        if (GameParam.Instance is null) return GameState.none;
        if (SaveDataManager.Instance is null) return GameState.none;
        if (StageDataTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (StageParamTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (CharaParamTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (GenerateTable.Instance is not { IsLoadComplate: true }) return GameState.none;
        if (!ExternalIntegrationManager.IsReadyZelvane) return GameState.none;
        CharacterGenerator.Instance?.Init();
        BulletGenerator.Instance?.Init();
        return GameState.SaveDataLoad;
    }

    private GameState SaveDataLoad()
    {
        var save = SaveDataManager.Instance!;
        if (!save.IsLoaded) save.LoadSaveData();
        if (save.IsLoading) return GameState.SaveDataLoad;
        var param = GameParam.Instance!;
        StageDataLoad(param.CurrentStage);
        if (!param.IsStartLogSend)
        {
            EventSender.Instance.SendLevelStart(param.CurrentStage);
            param.IsStartLogSend = true;
        }
        param.GenerateCount = GenerateCount;
        MoneyInit();
        m_GameUI?.Init();
        return GameState.FadeIn;
    }

    private GameState FadeIn()
    {
        var fade = FadeManager.Instance!;
        fade.StartFade(0f);
        if (fade.IsFading)
        {
            m_gameInput.IsActive = true;
            return GameState.FadeInWait;
        }
        if (!m_isRetry) return GameState.none;
        m_gameInput.IsActive = true;
        CharacterGenerator.Instance?.GameObject.SetActive(true);
        m_title?.StartFadeIn(0f, 0f, null);
        m_title?.SetButtonActive(GenerateCount > 0);
        return GameState.Title;
    }

    private GameState FadeInWait()
    {
        if (FadeManager.Instance!.IsFading) return GameState.none;
        MoneyInit();
        return GameState.GameStart;
    }

    private GameState GameStart()
    {
        if (m_gameStartUi is null || !m_gameStartUi.EndedFadeOut()) return GameState.none;
        CharacterGenerator.Instance?.GameObject.SetActive(true);
        m_title?.StartFadeIn(0f, 0f, null);
        return GameState.GameStartFade;
    }

    private GameState GameStartFade()
    {
        if (m_title is null || !m_title.EndedFadeIn()) return GameState.none;
        m_title.SetButtonActive(GenerateCount > 0);
        return GameState.Title;
    }

    private GameState Title()
    {
        m_tapMain?._Update();
        if (m_title is null || !m_title.EndedFadeOut()) return GameState.none;
        if (m_tapMain.IsPresent()) m_tapMain.CancelDrag();
        var chase = m_RungameManager?.CameraChaseObj;
        m_gameCamera?.SetCameraView(GameCamera.VirtualCameraType.Rungame);
        m_RungameManager?.ChangeState(RungameManager.State.Rungame);
        m_gameCamera?.SetFollowVirtualCamera(GameCamera.VirtualCameraType.Rungame, chase);
        m_gameCamera?.SetLookAtVirtualCamera(GameCamera.VirtualCameraType.Rungame, chase);
        GameParam.Instance!.ShowTutorial = false;
        m_RungameManager?.StartPlayerCharaRun(-1);
        return GameState.Game;
    }

    private GameState Game()
    {
        var generator = CharacterGenerator.Instance!;
        if (generator.GenerateCharacterCount <= 0) return GameState.Failed;
        if (generator.ExistEnemy()) return GameState.Success;
        return GameState.none;
    }

    private GameState Goal() => GameState.Success;

    private GameState Success()
    {
        BulletGenerator.Instance?.DisableAll();
        m_result?.StartClearAct(null);
        var param = GameParam.Instance!;
        var manager = SaveDataManager.Instance!;
        var save = manager.SaveData!;
        save.WriteStageClear(param.CurrentStage, param.StageMax, 0);
        save.stage_id = param.CurrentStage;
        if (EventSender.Instance.IsReady && !save.once && save.isFirstClear)
        {
            save.once = true;
            EventSender.Instance.SendLevelComplete(param.CurrentStage, 0, true);
        }
        manager.SaveCurrentProgress();
        return GameState.Bonus;
    }

    private GameState Failed()
    {
        BulletGenerator.Instance?.DisableAll();
        m_result?.StartFailedAct(null);
        return GameState.Bonus;
    }

    private GameState Bonus() => GameState.none;

    private GameState Reset()
    {
        var fade = FadeManager.Instance!;
        fade.StartFade(1f);
        if (fade.IsFading) return GameState.Reset;
        ClearForRebuild(destroyPooledUnits: true);
        return GameState.Init;
    }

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
        m_isRetry = true;
        var generator = CharacterGenerator.Instance;
        if (generator.IsPresent())
        {
            generator.DisableAllChara();
            if (destroyPooledUnits) generator.UnActiveAllChara();
            generator.DeleteAllPlesent();
        }
        if (m_result.IsPresent()) m_result.ResetClearParticle();
        EffectManager.Instance?.Clear();
    }
}
