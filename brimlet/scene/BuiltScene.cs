/*
 * Carries the references of one built scene and has no logic of its own: SceneBuilder.Build
 * creates it with the first five fields set, then fills in the handlers step by step.
 */
using Tavrel.Brimlet.CameraSystem;
using Tavrel.Brimlet.Collectable;
using Tavrel.Brimlet.Content;
using Tavrel.Brimlet.Economy;
using Tavrel.Brimlet.Input;
using Tavrel.Brimlet.Levels;
using Tavrel.Brimlet.Quest;
using Tavrel.Brimlet.TutorialSystem;
using Tavrel.Brimlet.UI;
using Tavrel.Core;
using Tavrel.Core.ObjectPooling;
using Tavrel.Engine;

namespace Tavrel.Brimlet.SceneSetup;

/// <summary>What the scene builder made: the roots and every handler, for the boot code, the bot and tests.</summary>
public sealed class BuiltScene
{
    public GameObject Root;
    /// <summary>
    /// Not a child of Root, so activating Root leaves the templates under it inactive.
    /// </summary>
    public GameObject TemplatesRoot;
    public string ContentDir;
    public SceneTuning Tuning;
    public LevelCatalogue Catalogue;

    /// <summary>
    /// Assigned last, just before Root is activated, because it is wired from the handlers already
    /// stored here.
    /// </summary>
    public GameManager GameManager;
    public ObjectPoolHandler Pools;
    public CollectionManager CollectionManager;
    public LevelsHandler LevelsHandler;
    public AttemptTracker AttemptTracker;
    public InputHandler InputHandler;
    public CameraHandler CameraHandler;
    public Camera MainCamera;
    public AudioManager AudioManager;
    public EconomyManager EconomyManager;
    public AdManager AdManager;
    public UiHandler UiHandler;
    public QuestHandler QuestHandler;
    public TutorialHandler TutorialHandler;
}
