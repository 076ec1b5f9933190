using System.Globalization;
using Nightward.Engine;
using Nightward.Framework.Core;
using Nightward.Framework.Data;
using Nightward.Game.Battle;
using Nightward.Game.Weapons;

namespace Nightward.Game.Level;

/// <summary>
/// The props of one battle: collected from the loaded scenes' parents, grouped by node key, initialised when their
/// node is entered (or, on a resume, when their node is found complete), and saved with the battle.
/// </summary>
public class PropsCtrl : BattleSystemCtrl<PropsCtrl>
{
    public const string InteractionNodePath = "UICompont/GameUi/UIInteractionNode.prefab";

    public readonly Dictionary<string, List<PropsBase>> allProps = new();
    public List<PropsBase>? currentProps;
    public RunTimeAction? addProps;
    public RunTimeAction? initProps;
    public readonly List<RunTimeAction> initCompleteProps = new();
    public readonly List<PropsParent> propsParent = new();
    public readonly List<UIInteractionNode> interList = new();

    // Buttons given back by look points that went out of reach: walking past a prop again reuses one instead of
    // making another from the template each time.
    private readonly Stack<UIInteractionNode> freeNodes = new();

    /// <summary>Seconds since the last progress; the hint is offered after 180 s.</summary>
    public float idleTime;

    public void UpdateTime()
    {
        idleTime += Time.deltaTime;
        // The idle notice the HUD's hint button listens to counts on the same battle frames.
        PropsBase.UpdateTime();
    }

    public void ResetTime() => idleTime = 0f;

    public PropsCtrl() => InteractionKeys.Register();

    public override void OnNodeEnter(Node? node, EnterNodeType enterType)
    {
        if (enterType == EnterNodeType.NodeRestart)
            return;
        string nodeKey = node?.key ?? "";
        addProps = new RunTimeAction(() =>
        {
            CollectParents();
            addProps = null;
            BattleController.Instance.NextFinishAction(nodeKey, "addProps");
        });
        initProps = new RunTimeAction(() =>
        {
            InitNode(nodeKey, enterType);
            BattleController.Instance.NextFinishAction(nodeKey, "initProps");
        });
    }

    public override void OnCompleteNodeFromSave(Node? node)
    {
        string nodeKey = node?.key ?? "";
        RunTimeAction? step = null;
        step = new RunTimeAction(() =>
        {
            InitList(allProps.TryGetValue(nodeKey, out var list) ? list : null, EnterNodeType.FromSave);
            if (step != null)
                initCompleteProps.Remove(step);
            BattleController.Instance.NextFinishAction(nodeKey, "initCompleteProps: " + nodeKey);
        });
        initCompleteProps.Add(step);
    }

    /// <summary>Lists the props of every parent woken since the last collection, under their node keys.</summary>
    public void CollectParents()
    {
        foreach (PropsParent parent in propsParent.ToArray())
        {
            foreach (PropsBase prop in parent.sceneProps)
            {
                if (prop == null || prop.editorData == null)
                    continue;
                if (string.IsNullOrEmpty(prop.editorData.node))
                    prop.editorData.node = "0";
                if (prop.HaveDifficulty())
                    AddProps(prop);
            }
        }

        propsParent.Clear();
    }

    /// <summary>Initialises the props of a node: they become usable and, from a save, read their records.</summary>
    public void InitNode(string nodeKey, EnterNodeType enterType)
    {
        currentProps = allProps.TryGetValue(nodeKey ?? "", out var list) ? list : null;
        InitList(currentProps, enterType);
    }

    private static void InitList(List<PropsBase>? list, EnterNodeType enterType)
    {
        if (list == null)
            return;
        SqlService<PropsData> rows = DataInit.GetSqlService<PropsData>();
        foreach (PropsBase prop in list.ToArray())
        {
            int id = prop.editorData?.DataID ?? 0;
            prop.Init(enterType, rows?.Where(r => r.ID == id));
        }
    }

    public void AddProps(PropsBase prop)
    {
        string nodeKey = prop.editorData?.nodeKey ?? "0";
        if (!allProps.TryGetValue(nodeKey, out var list))
            allProps[nodeKey] = list = new List<PropsBase>();
        if (!list.Contains(prop))
            list.Add(prop);
    }

    /// <summary>The Destroy response: the prop leaves its node's list and is hidden.</summary>
    public void DestroyProps(PropsBase prop)
    {
        if (prop == null)
            return;
        if (allProps.TryGetValue(prop.editorData?.nodeKey ?? "0", out var list))
            list.Remove(prop);
        prop.gameObject.SetActive(false);
    }

    public override void Save()
    {
        foreach (List<PropsBase> list in allProps.Values)
        {
            foreach (PropsBase prop in list)
            {
                if (prop != null && prop.isActive && prop.editorData?.recordAll == true)
                    LocalSave.Write(prop);
            }
        }

        Password.SaveAll();
    }

    /// <summary>Hides the tip of every live button whose look point belongs to the prop.</summary>
    public void CloseTips(PropsBase prop)
    {
        foreach (UIInteractionNode node in interList)
        {
            if (node?.lookPoint != null && node.lookPoint.props == prop)
                node.HideTip();
        }
    }

    /// <summary>Every listed prop, whatever its node.</summary>
    public IEnumerable<PropsBase> AllListed => allProps.Values.SelectMany(l => l);

    /// <summary>A look point asks for its button: an instance of the button template, bound both ways.</summary>
    public void OnCreatUINode(LookPoint point)
    {
        if (point == null)
            return;
        while (freeNodes.Count > 0)
        {
            UIInteractionNode free = freeNodes.Pop();
            if (free == null)
                continue;
            Take(free, point);
            return;
        }
        Make(point);
    }

    // Its own method: the callback's capture of the point is made only when a button is made.
    private void Make(LookPoint point) =>
        CreateButton(InteractionNodePath, node =>
        {
            if (node == null)
                return;
            Take(node, point);
        });

    private void Take(UIInteractionNode node, LookPoint point)
    {
        node.transform.localScale = System.Numerics.Vector3.One;
        node.Bind(point);
        interList.Add(node);
    }

    public void OnRemoveUINode(LookPoint point)
    {
        if (point == null)
            return;
        int at = -1;
        for (int i = 0; i < interList.Count; i++)
        {
            if (interList[i] != null && interList[i].lookPoint == point)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
            return;
        UIInteractionNode node = interList[at];
        interList.RemoveAt(at);
        node.Unbind();
        freeNodes.Push(node);
    }

    /// <summary>Makes an interaction button from the template; replaced by tests.</summary>
    public Action<string, Action<UIInteractionNode?>> CreateButton = (path, done) =>
        AssetLoad.LoadSceneObject<UIInteractionNode>(path, null, (n, _) => done(n));
}

/// <summary>Gathers the props under it when its scene loads.</summary>
public class PropsParent : Behaviour
{
    public readonly List<PropsBase> sceneProps = new();

    protected override void Awake()
    {
        PropsCtrl.Instance.propsParent.Add(this);
        sceneProps.Clear();
        sceneProps.AddRange(gameObject.GetComponentsInChildren<PropsBase>(true));
    }

    protected override void OnDestroy() => PropsCtrl.Instance.propsParent.Remove(this);
}

/// <summary>Removes the props of its object that do not exist in this difficulty or play mode.</summary>
public class PropsManager : Behaviour
{
    public bool noDifficulteDestroy = true;

    protected override void Awake()
    {
        // A level loaded from the menus (the developer walk) has no battle difficulty yet: its battle sorts it.
        if (Mission.currModle != 0)
            Filter();
    }

    /// <summary>Removes the props of this object that do not exist in the running battle, and the object when none is left.</summary>
    public void Filter()
    {
        PropsBase[] props = gameObject.GetComponents<PropsBase>();
        int left = props.Length;
        foreach (PropsBase p in props)
        {
            if (!p.HaveDifficulty())
            {
                EngineObject.Destroy(p);
                left--;
            }
        }

        if (left > 0)
            return;
        if (noDifficulteDestroy)
        {
            EngineObject.Destroy(gameObject);
            return;
        }

        foreach (LookPoint look in gameObject.GetComponentsInChildren<LookPoint>(true))
            look.gameObject.SetActive(false);
    }
}

/// <summary>A plain scene collider with a surface for weapon hits; a hit changes nothing.</summary>
public class SceneLayer : Behaviour, IHurtObject
{
    public LayerMaterial _material;

    public LayerMaterial material => _material;

    public bool OnHurt(Damage damage) => true;
}
