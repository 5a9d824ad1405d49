namespace Tevo.Interface;

/// <summary>The answer to one dialog, shared by the dialog box and the code that showed it.</summary>
public sealed class DialogBoxResponse
{
    /// <summary>The dialog has been answered.</summary>
    public bool dialogClicked;
    /// <summary>The answer: true is positive.</summary>
    public bool dialogResponse;
    public DialogBox.Type DialogType;
    /// <summary>Names the dialog in log lines.</summary>
    public string DialogTitle = "";

    /// <summary>A wait that ends in the first frame the dialog has been answered.</summary>
    public CustomYieldInstruction WaitForResponse() => new WaitUntil(() => dialogClicked);
}
