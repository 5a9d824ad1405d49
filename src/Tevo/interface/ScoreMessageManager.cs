/*
 * Start fills the pool from the template, and SpawnMessage takes the first inactive label, sets
 * its text and sends it down one of three paths: a stacked chain row, a single on the right or a
 * centred event. The shared activeMessageCount places the next row and the total beneath it, until
 * CollapseList or Reset sets it back to zero. Tweens move and fade the labels, and the last one
 * switches its label off, which returns it to the pool. The total's text comes from ScoreManager's
 * current points and multiplier, so these must still hold the chain's values when CollapseList
 * runs.
 */
using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The trick texts of a run: chained tricks stack as rows on the right with the chain's total under them;
/// a landed chain slides its banked total up while the rows fade away, a lost one drops them; a trick on the ground
/// rises alone. A fixed pool of labels; motion runs on game time.</summary>
public sealed class ScoreMessageManager : Singleton<ScoreMessageManager>, IScoreDisplay
{
    public float messageAlpha = 0.5f;
    public float totalAlpha = 0.8f;
    /// <summary>
    /// A duration, as are the message speeds below: the banked total slides and fades for this
    /// long, while its line, or a lost total, takes a fifth of it, 0.6 for 3.
    /// </summary>
    public float chainTotalHideSpeed = 3f;
    public float listCollapseSpeed = 1f;
    public float messageInSpeed = 0.4f;
    public float messageInSpeedSingle = 1.5f;
    public float messageInSpeedEvent = 5f;
    /// <summary>Shapes the fade of single and centred messages over their life.</summary>
    public AnimationCurve singleMessageAnimationCurve = new(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
    public int fontSmall = 30;
    public int fontBig = 40;
    public int lineSpacing = 27;
    /// <summary>
    /// The pool does not grow: a message that finds every label in use is dropped.
    /// </summary>
    public int initialPoolSize = 20;
    public GameObject? messageTemplate;
    public Transform? poolParentRight;
    public Transform? poolParentCenter;
    public UIElement chainTotal = new();
    public GameObject? chainTotalLine;
    public GameObject? chainTotalText;
    public List<ScoreMessage> messageInstances = new();
    public int poolSize;
    public int activeMessageCount;
    /// <summary>
    /// Set by singles on the right only; rows and centred events leave it alone.
    /// </summary>
    public Transform? lastGeneratedMessageTrans;

    // The tweens' steps, made once: a message brings no new closures.
    static readonly Action<float, object?> setAlpha = static (v, o) => ((UIRect)o!).alpha = v;
    static readonly Action<float, object?> setAlphaIfAlive = static (v, o) => { if (o is UIRect r && r.Alive()) r.alpha = v; };
    static readonly Action<float, object?> setLineWidth = static (v, o) => { if (o is UIWidget w && w.Alive()) w.width = Math.Max(2, (int)v); };
    /// <summary>
    /// This step writes x and keeps y, and the next one writes y and keeps x, so a single can slide
    /// in and rise at the same time under two tweens.
    /// </summary>
    static readonly Action<float, object?> setLocalX = static (v, o) =>
    {
        var t = (Transform)o!;
        t.localPosition = new Vector3(v, t.localPosition.Y, 0f);
    };
    static readonly Action<float, object?> setLocalY = static (v, o) =>
    {
        var t = ((ScoreMessage)o!).transform;
        t.localPosition = new Vector3(t.localPosition.X, v, 0f);
    };
    /// <summary>
    /// These two use the instance's own fields and methods, so they are made in the constructor and
    /// not as statics.
    /// </summary>
    readonly Action<float, object?> riseAlpha;
    readonly Action<object?> retire;

    // Texts already made, so a trick seen before sets its label without a new string. Cleared when full or when
    // the number format changes with the language.
    const int TextCacheSize = 256;
    const int TextCacheStart = 32;
    readonly Dictionary<(string text, int score), string> singleTexts = new(TextCacheStart);
    readonly Dictionary<string, string> rowTexts = new(TextCacheStart, StringComparer.Ordinal);
    readonly Dictionary<(long points, int multiplier), string> totalTexts = new(TextCacheStart);
    System.Globalization.CultureInfo? textCulture;

    public ScoreMessageManager()
    {
        // Here v is the share of the message's life that has passed. With the default curve the
        // alpha reaches messageAlpha at 0.15, holds it to 0.7 and is back at 0 at the end.
        riseAlpha = (v, o) => ((ScoreMessage)o!).label!.alpha = messageAlpha * singleMessageAnimationCurve.Evaluate(v);
        retire = o => Retire((ScoreMessage)o!);
    }

    public override void Start()
    {
        if (messageInstances.Count > 0 || !messageTemplate.Alive() || !poolParentRight.Alive()) return;
        for (int i = 0; i < initialPoolSize; i++)
        {
            var copy = Instantiate(messageTemplate, poolParentRight);
            copy.name = "Message_" + poolSize++;
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            var m = copy.GetComponent<ScoreMessage>() ?? copy.AddComponent<ScoreMessage>();
            // The copy starts switched off, so its own creation step has not run yet.
            m.label = copy.GetComponent<UILabel>();
            m.thisTrans = copy.transform;
            m.thisObj = copy;
            messageInstances.Add(m);
            copy.SetActive(false);
        }
        Reset();
    }

    static string N0(long v) => Localization.Number(v);

    void CheckTextCulture()
    {
        var culture = LocalisationManager.currentCulture;
        // Compares the object, not the language, which is cheap enough for each text. It has to
        // come before a lookup, or a number in the old format could be returned.
        if (ReferenceEquals(culture, textCulture)) return;
        textCulture = culture;
        singleTexts.Clear();
        rowTexts.Clear();
        totalTexts.Clear();
    }

    string SingleText(string text, int score)
    {
        CheckTextCulture();
        if (singleTexts.TryGetValue((text, score), out var made)) return made;
        // A full cache is emptied as a whole, so it stays within 256 entries and needs no record
        // of use.
        if (singleTexts.Count >= TextCacheSize) singleTexts.Clear();
        return singleTexts[(text, score)] = string.Format("{0} +{1}", text, N0(score));
    }

    string RowText(string text)
    {
        CheckTextCulture();
        if (rowTexts.TryGetValue(text, out var made)) return made;
        if (rowTexts.Count >= TextCacheSize) rowTexts.Clear();
        return rowTexts[text] = "+ " + text;
    }

    /// <summary>"450 × 3", or the points alone below a multiplier of 2.</summary>
    string TotalText(long points, int multiplier)
    {
        CheckTextCulture();
        // Folds 0, 1 and anything negative into one key before the lookup, so equal texts share
        // one cache entry.
        if (multiplier < 2) multiplier = 1;
        if (totalTexts.TryGetValue((points, multiplier), out var made)) return made;
        if (totalTexts.Count >= TextCacheSize) totalTexts.Clear();
        return totalTexts[(points, multiplier)] = multiplier >= 2
            ? N0(points) + " × " + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : N0(points);
    }

    /// <summary>
    /// Shows one message, or nothing when the component is off or no label is free. isEvent wins
    /// over isSingle, and the score is printed for singles only: a row leaves its points to the
    /// chain's total.
    /// </summary>
    public void SpawnMessage(string text, int score, bool isSingle, bool isEvent)
    {
        if (!isActiveAndEnabled) return;
        ScoreMessage? m = null;
        foreach (var candidate in messageInstances)
            if (candidate.Alive() && !candidate.gameObject.activeSelf) { m = candidate; break; }
        if (m == null || m.label == null) return;
        // A lost chain leaves its labels turned, so a reused one has to be set straight.
        m.transform.localRotation = Quaternion.Identity;
        m.gameObject.SetActive(true);
        var label = m.label;
        label.supportEncoding = false;
        if (isEvent)
        {
            m.type = ScoreMessage.Type.Single;
            label.fontSize = fontBig;
            label.alignment = UILabel.Alignment.Center;
            label.text = text;
            CentreEntry(m);
        }
        else if (isSingle)
        {
            m.type = ScoreMessage.Type.Single;
            label.fontSize = fontSmall;
            label.alignment = UILabel.Alignment.Right;
            label.text = SingleText(text, score);
            SingleEntry(m);
        }
        else
        {
            m.type = ScoreMessage.Type.Chain;
            label.fontSize = fontSmall;
            label.alignment = UILabel.Alignment.Right;
            label.text = activeMessageCount > 0 ? RowText(text) : text;
            // The row takes the count before it grows, the total takes it after. For the third row
            // the index is 2, so it lands at y -54, and the total then slides from -39 to -66.
            RowEntry(m, activeMessageCount);
            activeMessageCount++;
            UpdateChainTotal(true);
        }
    }

    /// <summary>
    /// The position is written last, so whatever the new parent or pivot does to it, the label ends
    /// up at the wanted spot.
    /// </summary>
    void Place(ScoreMessage m, Transform? parent, UIWidget.Pivot pivot, Vector2 at)
    {
        if (parent.Alive() && m.transform.parent != parent) m.transform.SetParent(parent, false);
        m.label!.pivot = pivot;
        m.transform.localPosition = new Vector3(at, 0f);
    }

    void RowEntry(ScoreMessage m, int n)
    {
        var label = m.label!;
        Place(m, poolParentRight, UIWidget.Pivot.BottomRight, new Vector2(-40f, -lineSpacing * n));
        label.alpha = 0f;
        Tween.Cancel(label);
        Tween.Value(label, 0f, messageAlpha, messageInSpeed * 0.5f).SetClock(TweenClock.Game).OnUpdate(setAlpha, label);
        Tween.MoveLocal(m.transform, new Vector3(0f, -lineSpacing * n, 0f), messageInSpeed).SetClock(TweenClock.Game).SetEase(EaseType.ElasticOut);
        if (chainTotal.sprite.Alive())
        {
            var line = chainTotal.sprite;
            // The first row of a chain restarts the line at its least width; later rows stretch it
            // from where it is.
            if (n == 0) line.width = 2;
            // Lays the new text out first, so that printedSize measures this row. The line follows
            // the newest row, even a narrower one.
            label.ProcessText();
            float target = Math.Max(2f, label.printedSize.X);
            Tween.Cancel(line);
            Tween.Value(line, line.width, target, messageInSpeed * 0.5f).SetClock(TweenClock.Game).SetEase(EaseType.QuadInOut)
                .OnUpdate(setLineWidth, line);
        }
    }

    void SingleEntry(ScoreMessage m)
    {
        // Finds the lowest message. A chain row counts as 100 lower than it stands, and so does
        // the total, because the single rises by 100 and must end beneath them. Rows at 0 and -27
        // with the total at -39 give min(-127, -139) - 27 = -166, which ends at -66. Other singles
        // rise alike, so their present height will do.
        float a = 0f;
        foreach (var other in messageInstances)
        {
            if (other == m || !other.Alive() || !other.gameObject.activeSelf) continue;
            float y = other.transform.localPosition.Y;
            a = MathF.Min(a, other.type == ScoreMessage.Type.Chain ? y - 100f : y);
        }
        float totalY = chainTotal.trans.Alive() ? chainTotal.trans.localPosition.Y : 0f;
        float y0 = MathF.Min(a, totalY - 100f) - lineSpacing;
        Place(m, poolParentRight, UIWidget.Pivot.BottomRight, new Vector2(40f, y0));
        lastGeneratedMessageTrans = m.transform;
        Rise(m, messageInSpeedSingle, 40f, y0, 100f, true);
    }

    void CentreEntry(ScoreMessage m)
    {
        Place(m, poolParentCenter, UIWidget.Pivot.Center, new Vector2(0f, 100f));
        Rise(m, messageInSpeedEvent, 0f, 100f, 100f, false);
    }

    /// <summary>
    /// Runs up to three tweens on three targets: the label for alpha, the transform for x and the
    /// game object for y. Cancelling one target leaves the others running. The y tween lasts the
    /// whole life and carries the retirement, when the default curve has faded the label out.
    /// </summary>
    void Rise(ScoreMessage m, float life, float x0, float y0, float rise, bool slideIn)
    {
        var label = m.label!;
        var t = m.transform;
        label.alpha = 0f;
        Tween.Cancel(label);
        Tween.Cancel(t);
        Tween.Value(label, 0f, 1f, life).SetClock(TweenClock.Game).OnUpdate(riseAlpha, m);
        if (slideIn)
            Tween.Value(t, x0, 0f, life * 0.5f).SetClock(TweenClock.Game).SetEase(EaseType.ElasticOut).OnUpdate(setLocalX, t);
        Tween.Value(t.gameObject, y0, y0 + rise, life).SetClock(TweenClock.Game).OnUpdate(setLocalY, m).OnComplete(retire, m);
    }

    void Retire(ScoreMessage m)
    {
        if (!m.Alive()) return;
        m.gameObject.SetActive(false);
        // A newer single may have taken the reference over; then it stays.
        if (lastGeneratedMessageTrans == m.transform) lastGeneratedMessageTrans = null;
    }

    /// <summary>Rewrites the chain's total ("450 × 3") and shows it; with a move it slides down one row.</summary>
    public void UpdateChainTotal(bool withMove)
    {
        SetTotalAlpha(totalAlpha, totalAlpha * 0.5f);
        var score = ScoreManager.Instance;
        int points = score.Alive() ? score.currentTrickPoints : 0;
        int multiplier = score.Alive() ? score.currentChainMultiplier : 0;
        if (chainTotal.label.Alive())
            chainTotal.label.text = TotalText(points, multiplier);
        if (withMove && chainTotal.trans.Alive())
        {
            var t = chainTotal.trans;
            Tween.Cancel(t);
            // Starts from the place for one row fewer instead of the current one, so a
            // half-finished slide, or a banked total left up at 80, does not show in the new move.
            // The first row goes from 15 to -12.
            t.localPosition = new Vector3(t.localPosition.X, 15f - lineSpacing * (activeMessageCount - 1), 0f);
            Tween.MoveLocal(t, new Vector3(t.localPosition.X, 15f - lineSpacing * activeMessageCount, 0f), messageInSpeed * 0.5f)
                .SetClock(TweenClock.Game).SetEase(EaseType.QuadOut);
        }
        var states = GameStateManager.Instance;
        // Zen mode hides the total and both message parents. The labels' own active flags are
        // untouched, so the pool still counts them as in use.
        bool show = !(states.Alive() && states.zenModeActive);
        if (chainTotal.obj.Alive()) chainTotal.obj.SetActive(show);
        if (poolParentCenter.Alive()) poolParentCenter.gameObject.SetActive(show);
        if (poolParentRight.Alive()) poolParentRight.gameObject.SetActive(show);
    }

    void SetTotalAlpha(float text, float line)
    {
        if (chainTotalText.Alive() && chainTotalText.GetComponent<UIRect>() is { } tr) { Tween.Cancel(tr); tr.alpha = text; }
        if (chainTotalLine.Alive() && chainTotalLine.GetComponent<UIRect>() is { } lr) { Tween.Cancel(lr); lr.alpha = line; }
    }

    /// <summary>
    /// Starts from the present alpha, so a fade that replaces another does not jump. A missing
    /// object or widget is passed over.
    /// </summary>
    static void Fade(GameObject? o, float to, float time, float delay = 0f, EaseType ease = EaseType.Linear)
    {
        if (!o.Alive() || o.GetComponent<UIRect>() is not { } r) return;
        Tween.Cancel(r);
        Tween.Value(r, r.alpha, to, time).SetDelay(delay).SetEase(ease).SetClock(TweenClock.Game).OnUpdate(setAlphaIfAlive, r);
    }

    /// <summary>Ends the chain on screen: banked (the total slides up with the chain's points times its multiplier and
    /// the rows fade to the right) or lost (the rows drop and spin away).</summary>
    public void CollapseList(bool success)
    {
        HideTotal(success);
        int i = 0;
        // The more rows, the shorter the step, so a banked chain is gone within listCollapseSpeed.
        // Four rows at 1 give a step of 1/12: the last row starts at 3/12 and ends at 7/12. A lost
        // chain uses fixed times instead.
        float step = listCollapseSpeed / (activeMessageCount + 8);
        for (int k = messageInstances.Count - 1; k >= 0; k--)
        {
            var m = messageInstances[k];
            // Singles and events are left to finish their own rise.
            if (!m.Alive() || !m.gameObject.activeSelf || m.type != ScoreMessage.Type.Chain || m.label == null) continue;
            var label = m.label;
            var t = m.transform;
            Tween.Cancel(label);
            Tween.Cancel(t);
            Tween.Cancel(t.gameObject);
            var msg = m;
            if (success)
            {
                float delay = step * i;
                Tween.Value(label, label.alpha, 0f, 4f * step).SetDelay(delay).SetEase(EaseType.QuadIn).SetClock(TweenClock.Game).OnUpdate(setAlpha, label);
                Tween.MoveLocal(t, t.localPosition + new Vector3(100f, 0f, 0f), 4f * step).SetDelay(delay).SetEase(EaseType.QuadIn)
                    .SetClock(TweenClock.Game).OnComplete(retire, msg);
            }
            else
            {
                float delay = 0.04f * i;
                Tween.Value(label, label.alpha, 0f, 0.5f).SetDelay(delay).SetClock(TweenClock.Game).OnUpdate(setAlpha, label);
                var centre = label.pivot;
                // Makes the row spin about its middle. The move below reads the position after
                // this change, and Place sets the pivot anew when the label is used again.
                label.pivot = UIWidget.Pivot.Center;
                _ = centre;
                Tween.MoveLocal(t, t.localPosition - new Vector3(0f, 150f, 0f), 0.5f).SetDelay(delay).SetEase(EaseType.QuadIn)
                    .SetClock(TweenClock.Game).OnComplete(retire, msg);
                Tween.RotateZ(t, GameRandom.Range(-40f, 40f), 0.5f).SetDelay(delay).SetEase(EaseType.QuadIn).SetClock(TweenClock.Game);
            }
            i++;
        }
        // Cleared while the old rows are still leaving, so a new chain can start at the top at
        // once. Those labels stay active until retired and cannot be picked meanwhile.
        activeMessageCount = 0;
    }

    void HideTotal(bool withSlide)
    {
        Fade(chainTotalLine, 0f, chainTotalHideSpeed / 5f);
        if (withSlide)
        {
            var score = ScoreManager.Instance;
            int points = score.Alive() ? score.currentTrickPoints : 0;
            int multiplier = score.Alive() ? score.currentChainMultiplier : 0;
            // Prints the product alone, as a multiplier of 1 adds no sign: 450 × 3 becomes 1350.
            // The cast comes before the multiplication, so a large chain does not overflow an int.
            if (chainTotal.label.Alive()) chainTotal.label.text = TotalText((long)points * (multiplier < 2 ? 1 : multiplier), 1);
            if (chainTotal.trans.Alive())
            {
                Tween.Cancel(chainTotal.trans);
                Tween.MoveLocal(chainTotal.trans, new Vector3(0f, 80f, 0f), chainTotalHideSpeed).SetClock(TweenClock.Game);
            }
            Fade(chainTotalText, 0f, chainTotalHideSpeed);
        }
        else Fade(chainTotalText, 0f, chainTotalHideSpeed / 5f);
    }

    /// <summary>Every message goes, the chain is forgotten and the total fades out at once.</summary>
    public void Reset()
    {
        // Switches the labels off without cancelling their tweens, which is why the entry methods
        // cancel a label's old fade before starting a new one.
        foreach (var m in messageInstances)
            if (m.Alive()) m.gameObject.SetActive(false);
        activeMessageCount = 0;
        lastGeneratedMessageTrans = null;
        // Goes through Fade, not a plain assignment, so that a slower fade still running is
        // cancelled and cannot bring the total back.
        Fade(chainTotalText, 0f, 0.01f);
        Fade(chainTotalLine, 0f, 0.01f);
    }
}
