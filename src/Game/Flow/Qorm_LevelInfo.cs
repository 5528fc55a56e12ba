using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Game.Flow;

/// <summary>One entry of the main menu's level list: shows a level record and loads its scene from the play button.</summary>
public sealed class Qorm_LevelInfo : Component
{
    public UiText? Title;
    public UiText? Description;

    /// <summary>Caption of the play button.</summary>
    public UiText? PlayText;

    public UiImage? Preview;

    /// <summary>Holder of the level number label (the first UI text below it).</summary>
    public SceneObject? LevelUI;

    /// <summary>Lock overlay.</summary>
    public SceneObject? LockUI;

    /// <summary>Scene loaded by <see cref="OpenLevel"/>; copied from the record.</summary>
    public string LevelName = "";

    /// <summary>The menu manager, found when the entry is filled.</summary>
    public Qorm_Manager? Manager;

    /// <summary>The record this entry shows.</summary>
    public Qorm_Manager.LevelInfo? CacheInfo;

    /// <summary>Fills the entry from the record.</summary>
    public void GetInfo(Qorm_Manager.LevelInfo uinfo)
    {
        Manager = World.FindComponent<Qorm_Manager>();
        CacheInfo = uinfo;
        if (Title is not null)
        {
            Title.Text = uinfo.Title;
        }
        if (Description is not null)
        {
            Description.Text = uinfo.Description;
        }
        if (Preview is not null)
        {
            Preview.Texture = uinfo.Preview;
        }
        bool showLevel = Manager?.ShowMapLevel ?? false;
        if (PlayText is not null && Manager is not null)
        {
            PlayText.Text = Manager.PlayButtonName;
        }
        LevelName = uinfo.LevelName;
        if (showLevel && LevelUI is not null)
        {
            UiText? label = LevelUI.GetComponentInChildren<UiText>(true);
            if (label is not null)
            {
                label.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL: {0}", uinfo.Level);
            }
        }
        LevelUI?.SetActive(showLevel);
        LockUI?.SetActive(uinfo.isLock);
    }

    /// <summary>Loads the scene named <see cref="LevelName"/>, replacing the menu. A locked level loads too.</summary>
    public void OpenLevel() => LoadLevel(LevelName);

    /// <summary>Loads the named scene in single mode.</summary>
    public void LoadLevel(string scene) => Host.Scenes.Load(scene);

    /// <summary>Hover highlight on or off; a locked entry does not highlight.</summary>
    public void EventMouse(bool Forward)
    {
        if (CacheInfo is { isLock: true })
        {
            return;
        }
        GetComponent<AnimationController>()?.SetBool("show", Forward);
    }
}
