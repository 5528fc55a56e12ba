using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Game.Kit.Touch;

namespace Game.Flow;

/// <summary>
/// Runs the main menu: fills the level list from <see cref="Levels"/> at its creation hook, plays a short loading
/// overlay during which nothing loads, and serves the menu's buttons (windows, dialogs, a web page, quit).
/// </summary>
public sealed class Qorm_Manager : Component
{
    /// <summary>The levels shown in the list, in display order.</summary>
    public List<LevelInfo> Levels = [];

    /// <summary>Caption written on every entry's play button.</summary>
    public string PlayButtonName = "QUICKPLAY >";

    /// <summary>Play the loading overlay when the menu starts.</summary>
    public bool FakeStartLoading = true;

    /// <summary>Seconds (game time) the overlay stays before it is hidden.</summary>
    public float LoadingTime = 2f;

    /// <summary>Show the level number label on each entry.</summary>
    public bool ShowMapLevel = true;

    /// <summary>The menu's windows, by index; window 2 opens over the one shown.</summary>
    public List<SceneObject?> Windows = [];

    /// <summary>The dialog panels, by index.</summary>
    public List<Qorm_DialogUI?> Dialogs = [];

    /// <summary>Template of one level entry; carries a <see cref="Qorm_LevelInfo"/>.</summary>
    public Template? LevelPrefab;

    /// <summary>Parent (a layout panel) of the level entries.</summary>
    public Transform? LevelPanel;

    /// <summary>The loading overlay; its animation controller has the trigger "hide".</summary>
    public SceneObject? LoadingOverlay;

    /// <summary>Index of the window opened last; −1 none.</summary>
    public int CurrentWindow = -1;

    /// <summary>One level of the list.</summary>
    public sealed class LevelInfo
    {
        /// <summary>Name of the scene to load.</summary>
        public string LevelName = "";

        /// <summary>Shown as locked (the play button still loads it).</summary>
        public bool isLock;

        public string Title = "";

        public string Description = "";

        /// <summary>Number shown as "LEVEL: {0}".</summary>
        public int Level;

        /// <summary>Preview picture.</summary>
        public Texture? Preview;
    }

    protected override void OnCreate()
    {
        // The menu is reached from levels that locked the cursor; its buttons need it free.
        TouchControls touch = Host.GetSystem<TouchControls>();
        touch.SetCursorVisible(true);
        touch.SetCursorLocked(false);
        InstanceLevels();
        if (FakeStartLoading)
        {
            StartRoutine(DoFakeLoading());
        }
    }

    /// <summary>Opens window <paramref name="id"/>; any window but 2 first closes all. The index already open does nothing.</summary>
    public void ChangeWindow(int id)
    {
        if (id == CurrentWindow)
        {
            return;
        }
        if (id != 2)
        {
            foreach (SceneObject? w in Windows)
            {
                w?.SetActive(false);
            }
        }
        CurrentWindow = id;
        if ((uint)id < (uint)Windows.Count)
        {
            Windows[id]?.SetActive(true);
        }
    }

    /// <summary>Opens the URL in the system's browser (the engine's opener accepts only web addresses).</summary>
    public void SocialButton(string url) => Host.App.OpenUrl(url);

    /// <summary>Activates dialog <paramref name="indexDialog"/>; an empty entry is logged.</summary>
    public void ShowDialog(int indexDialog) => Open(indexDialog);

    /// <summary>Activates dialog <paramref name="indexDialog"/> and, when the text is not empty, sets its text.</summary>
    public void ShowDialog(int indexDialog, string? text)
    {
        Qorm_DialogUI? dialog = Open(indexDialog);
        if (dialog is not null && !string.IsNullOrEmpty(text))
        {
            dialog.SetText(text);
        }
    }

    /// <summary>Quits the application.</summary>
    public void QuitApp() => Host.App.Quit();

    private Qorm_DialogUI? Open(int indexDialog)
    {
        Qorm_DialogUI? dialog = (uint)indexDialog < (uint)Dialogs.Count ? Dialogs[indexDialog] : null;
        if (dialog.IsNoneOrGone())
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Does't exits a dialog in the index {0} of list", indexDialog));
            return null;
        }
        dialog!.Object.SetActive(true);
        return dialog;
    }

    private void InstanceLevels()
    {
        if (LevelPrefab is null)
        {
            return;
        }
        foreach (LevelInfo info in Levels)
        {
            SceneObject entry = World.Clone(LevelPrefab);
            entry.GetComponent<Qorm_LevelInfo>()?.GetInfo(info);
            if (LevelPanel is not null)
            {
                entry.Transform.SetParent(LevelPanel, false);
            }
        }
    }

    private IEnumerator<Wait> DoFakeLoading()
    {
        if (LoadingOverlay is null)
        {
            yield break;
        }
        LoadingOverlay.SetActive(true);
        yield return Wait.Seconds(LoadingTime);
        AnimationController? anim = LoadingOverlay.GetComponent<AnimationController>();
        float length = 0f;
        if (anim is not null)
        {
            anim.SetTrigger("hide");
            length = anim.GetCurrentState(0).Length;
        }
        yield return Wait.Seconds(length);
        LoadingOverlay.SetActive(false);
    }
}
