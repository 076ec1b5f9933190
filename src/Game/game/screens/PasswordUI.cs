using Nightward.Engine;
using Nightward.Framework.Agent;
using Nightward.Framework.Data;
using Nightward.Framework.UI;
using Nightward.Game.Battle;
using Nightward.Game.Level;

namespace Nightward.Game.Screens;

/// <summary>The display row of the code pad: one slot per digit; its length is the most digits that can be typed.</summary>
public class PasswordShower : Behaviour
{
    public Text[] inputText = Array.Empty<Text>();

    public void Input(string put)
    {
        put ??= "";
        for (int i = 0; i < inputText.Length; i++)
        {
            if (inputText[i] == null)
                continue;
            bool shown = i < put.Length;
            inputText[i].gameObject.SetActive(shown);
            inputText[i].text = shown ? put[i].ToString() : "";
        }
    }
}

/// <summary>The digit pad of safes and code pads: a right code tells the prop, a wrong one shows a message.</summary>
public class PasswordUI : UIViewBase
{
    public const string Window = "PasswordUI";
    public const int HintText = 2604;
    public const string RightSound = "mima_right";
    public const string WrongSound = "mima_wrong";

    public Action? onSuccess;
    public string password = "";
    public readonly List<char> inputPassword = new();
    public UIBtnBase[] numberButton = Array.Empty<UIBtnBase>();
    // Filled by the scene loader from the prefab.
    public UIBtnBase Confirm = null!;
    public UIBtnBase exit = null!;
    public PasswordShower passwordShower = null!;
    public UIBtnBase back = null!;
    public Text title = null!;
    public Text pass = null!;
    public RectTransform keybord = null!;

    public string typed => new(inputPassword.ToArray());

    public override void OnChildStart()
    {
        for (int i = 0; i < numberButton.Length; i++)
        {
            char c = (char)('0' + i);
            numberButton[i]?.onClick.AddListener(() => OnNumber(c));
        }

        Confirm?.onClick.AddListener(OnConfirm);
        exit?.onClick.AddListener(ExitUi);
        back?.onClick.AddListener(OnBack);
        if (keybord != null)
            keybord.transform.localScale = System.Numerics.Vector3.One * Nightward.Framework.Core.Tools.GetScreenScale();
    }

    public override void Refresh(params object?[]? args)
    {
        password = args != null && args.Length > 0 ? args[0]?.ToString() ?? "" : "";
        onSuccess = args != null && args.Length > 1 ? args[1] as Action : null;
        bool hint = NotebookWithPassword.isShowPass;
        pass?.transform.parent?.gameObject.SetActive(hint);
        if (hint && pass != null)
            pass.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Language.GetContent(HintText) ?? "{0}", password);
        title?.gameObject.SetActive(false);
        passwordShower?.Input(typed);
        BattleController.Instance.Pause(Window);
    }

    /// <summary>How many digits fit the display; without a display nothing limits the entry.</summary>
    private int slots => passwordShower != null ? passwordShower.inputText.Length : int.MaxValue;

    public void OnNumber(char c)
    {
        if (inputPassword.Count >= slots)
            return;
        inputPassword.Add(c);
        title?.gameObject.SetActive(false);
        passwordShower?.Input(typed);
    }

    public void OnBack()
    {
        if (inputPassword.Count == 0)
            return;
        inputPassword.RemoveAt(inputPassword.Count - 1);
        passwordShower?.Input(typed);
    }

    /// <summary>Compares the typed text with the code; answers whether it matched.</summary>
    public bool OnConfirmCode()
    {
        bool right = typed == password;
        if (right)
        {
            AudioPlay.PlayOneShot(RightSound).SetIgnorePause(true);
            onSuccess?.Invoke();
            OnExit();
        }
        else
        {
            AudioPlay.PlayOneShot(WrongSound).SetIgnorePause(true);
            title?.gameObject.SetActive(true);
        }

        inputPassword.Clear();
        passwordShower?.Input("");
        return right;
    }

    public void OnConfirm() => OnConfirmCode();

    public void ExitUi()
    {
        OnExit();
        inputPassword.Clear();
        passwordShower?.Input("");
    }

    public override void OnCloseComplete() => BattleController.Instance.Continue(Window);

    // Only while the pad is the window on top: closed, digits are the weapon slots'.
    protected override void Update()
    {
        if (Nightward.Framework.UI.UIController.Instance.currentUI?.winName == Window)
            ReadKeys(Input.GetKeyDown);
    }

    /// <summary>
    /// The keyboard types on the pad as its buttons do: the digits of either row, Backspace and Enter. Testers typed
    /// the notebook's code on the keys, and nothing came.
    /// </summary>
    public void ReadKeys(Func<KeyCode, bool> pressed)
    {
        for (int i = 0; i <= 9; i++)
        {
            if (pressed(KeyCode.Alpha0 + i) || pressed(KeyCode.Keypad0 + i))
                OnNumber((char)('0' + i));
        }
        if (pressed(KeyCode.Backspace))
            OnBack();
        if (pressed(KeyCode.Return) || pressed(KeyCode.KeypadEnter))
            OnConfirm();
    }
}
