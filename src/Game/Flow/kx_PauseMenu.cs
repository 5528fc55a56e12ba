using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Engine.UI;
using Game.Kit.Touch;
using Game.Settings;

namespace Game.Flow;

/// <summary>
/// The pause menu of a level. Escape (or a button) pauses and resumes: the panel animates in, the overlay dims,
/// the time scale drops to 0 and the cursor is freed. From the panel the options and credits pages open, the level
/// restarts or the game quits. The pause flag and page are static: other components read them, and they survive
/// scene loads.
/// </summary>
public sealed class kx_PauseMenu : Component
{
    /// <summary>Page shown; shared by all instances for the whole run.</summary>
    public static PauseState m_PauseState = PauseState.None;

    /// <summary>The game is paused; shared by all instances for the whole run.</summary>
    public static bool m_Pause;

    /// <summary>Set the time scale to 0 while paused and back to 1 on resume.</summary>
    public bool useTimeScale = true;

    /// <summary>Hide and lock the cursor while playing, show and free it while paused.</summary>
    public bool LookCursor = true;

    /// <summary>The pause panel; its controller has the five states named below.</summary>
    public SceneObject? PauseUI;

    public string m_PauseShowAnim = "PauseMenuShow";
    public string m_PauseHideAnim = "PauseMenuHide";
    public string m_PauseMovedHideAnim = "PauseMenuMovedHide";
    public string m_PauseMoveAnim = "PauseMenuToLeft";
    public string m_PauseMoveReturnAnim = "PauseMenuToCenter";

    /// <summary>Options page; controller with bool "show".</summary>
    public SceneObject? OptionsUI;

    /// <summary>Kept for scene data; never read.</summary>
    public string OptionsHideAnim = "OptionsHide";

    /// <summary>Credits page; controller with bool "show".</summary>
    public SceneObject? CreditsUI;

    /// <summary>Kept for scene data; never read.</summary>
    public string CreditsHideAnim = "CreditsHide";

    /// <summary>Dimming overlay, optional; only its alpha is used.</summary>
    public UiCanvasGroup? Overlay;

    /// <summary>Overlay alpha while paused.</summary>
    public float MaxAlpha = 0.75f;

    /// <summary>The panel is moved aside (a page is open or opening).</summary>
    public bool isMoved;

    private TouchControls Touch => Host.GetSystem<TouchControls>();

    protected override void OnCreate()
    {
        PauseUI?.SetActive(false);
        OptionsUI?.SetActive(false);
        CreditsUI?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        if (LookCursor)
        {
            Touch.SetCursorVisible(false);
            Touch.SetCursorLocked(true);
        }
    }

    protected override void OnFrame()
    {
        // While the controls page waits for a key, Escape cancels that wait and nothing else.
        if (Touch.GetKeyDown(Key.Escape) && Host.FindSystem<InputBindings>() is not { KeysTaken: true })
        {
            DoPause();
        }
        if (Overlay is null)
        {
            return;
        }
        float t = 5f * Time.UnscaledDelta;
        if (m_Pause && Overlay.Alpha < MaxAlpha)
        {
            Overlay.Alpha = MathEx.Lerp(Overlay.Alpha, MaxAlpha, t);
        }
        else if (!m_Pause && Overlay.Alpha > 0f)
        {
            Overlay.Alpha = MathEx.Lerp(Overlay.Alpha, 0f, t);
        }
    }

    /// <summary>Pauses or resumes.</summary>
    public void DoPause()
    {
        if (PauseUI is null)
        {
            Log.Error("Pause UI is Emty please add this in inspector");
        }
        else
        {
            m_Pause = !m_Pause;
            if (m_Pause)
            {
                PauseUI.SetActive(true);
                Play(m_PauseShowAnim);
                m_PauseState = PauseState.Main;
                if (LookCursor)
                {
                    Touch.SetCursorVisible(true);
                    Touch.SetCursorLocked(false);
                }
                if (useTimeScale)
                {
                    Time.TimeScale = 0f;
                }
            }
            else
            {
                if (useTimeScale)
                {
                    Time.TimeScale = 1f;
                }
                if (LookCursor)
                {
                    Touch.SetCursorVisible(false);
                    Touch.SetCursorLocked(true);
                }
                Play(isMoved ? m_PauseMovedHideAnim : m_PauseHideAnim);
                HidePage(OptionsUI);
                HidePage(CreditsUI);
                m_PauseState = PauseState.None;
            }
        }
        isMoved = false;
    }

    /// <summary>Closes any page and returns to the main page.</summary>
    public void DoMain()
    {
        HidePage(OptionsUI);
        HidePage(CreditsUI);
        Play(m_PauseMoveReturnAnim);
        isMoved = false;
        m_PauseState = PauseState.Main;
    }

    /// <summary>Opens the options page, or closes it when it is open.</summary>
    public void DoOptions() => TogglePage(OptionsUI, CreditsUI, PauseState.Options);

    /// <summary>Opens the credits page, or closes it when it is open.</summary>
    public void DoCredits() => TogglePage(CreditsUI, OptionsUI, PauseState.Credits);

    /// <summary>Quits the application.</summary>
    public void Quit() => Host.App.Quit();

    /// <summary>Clears the pause and reloads the current scene by its name.</summary>
    public void SimpleRestart()
    {
        m_Pause = false;
        m_PauseState = PauseState.None;
        // Without the first-person kit's player nothing else restores the time scale in the reloaded scene.
        if (useTimeScale)
        {
            Time.TimeScale = 1f;
        }
        Host.Scenes.Load(Host.Scenes.CurrentSceneName);
    }

    private void TogglePage(SceneObject? page, SceneObject? other, PauseState state)
    {
        if (page is not null && page.ActiveSelf)
        {
            page.GetComponent<AnimationController>()?.SetBool("show", false);
            Play(m_PauseMoveReturnAnim);
            isMoved = false;
            return;
        }
        HidePage(other);
        if (isMoved)
        {
            if (page is not null)
            {
                page.SetActive(true);
                page.GetComponent<AnimationController>()?.SetBool("show", true);
            }
        }
        else
        {
            // The options page appears through the panel animation's Active event.
            Play(m_PauseMoveAnim);
        }
        isMoved = true;
        m_PauseState = state;
    }

    private static void HidePage(SceneObject? page)
    {
        if (page is not null && page.ActiveSelf)
        {
            page.GetComponent<AnimationController>()?.SetBool("show", false);
        }
    }

    private void Play(string state) => PauseUI?.GetComponent<AnimationController>()?.Play(state, 0, 0f);
}
