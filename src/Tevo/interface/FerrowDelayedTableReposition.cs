using System.Collections;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Lays out the table on its object a few frames after it starts, once the rows' labels have their sizes.</summary>
public sealed class FerrowDelayedTableReposition : Component
{
    UITable? table;
    public int DelayFrames = 1;

    public override void Start()
    {
        table = GetComponent<UITable>();
        StartCoroutine(Reposition());
    }

    IEnumerator Reposition()
    {
        for (int i = 0; i < DelayFrames; i++) yield return null;
        if (table.Alive()) table.repositionNow = true;
    }
}
