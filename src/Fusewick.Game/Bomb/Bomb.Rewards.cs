/*
 * Gives a running bomb three rewards: more seconds, one health point back, and a flashing overlay
 * on the parts a module names as its hint. The first two ask the core and then refresh the display
 * through ShowTimer and ShowHealth. TryUseRadarHint asks active modules in random order until one
 * gives targets or is between answers, in which case a routine waits and asks again. The pulse
 * borrows the renderers' materials and layer masks, so they are remembered first and put back
 * before the record is cleared. LateUpdate cuts the flash short when the module's answer version
 * moves.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The rewards a rewarded advertisement buys: more time, one mistake forgiven, and the radar hint.</summary>
public sealed partial class Bomb
{
    public const string RadarShaderName = "Fusewick/Blind White Overlay";
    static readonly Color RadarColor = new(0f, 1f, 0.45f, 1f);
    const int RadarPulses = 4;
    const float RadarOnSeconds = 0.18f;
    const float RadarOffSeconds = 0.12f;

    /// <summary>
    /// Filled by the provider in AskProvider and read straight after by ShowRadarHint; one list
    /// serves all uses.
    /// </summary>
    List<Transform> radarHintTargets = new();
    Dictionary<MeshRenderer, Material?[]> radarOriginalMaterials = new();
    Dictionary<MeshRenderer, uint> radarOriginalRenderingLayerMasks = new();
    List<MeshRenderer> radarHighlightedRenderers = new();
    /// <summary>
    /// Holds the wait for a new answer or the pulse, whichever runs, so IsRadarHintShowing is true
    /// during both.
    /// </summary>
    Routine? radarHintCoroutine;
    Material? radarHintMaterial;
    BombModule? radarHintModule;
    int radarHintAnswerVersion;

    /// <summary>True while a radar hint pulses.</summary>
    public bool IsRadarHintShowing => radarHintCoroutine is not null;
    public IReadOnlyList<MeshRenderer> RadarHighlightedRenderers => radarHighlightedRenderers;

    public bool TryAddRewardTime(uint seconds)
    {
        if (seconds == 0 || !Active || !core.TryAddTime(seconds)) return false;
        // Timer is unsigned: 3,000,000,000 cast directly would become -1,294,967,296, so it is
        // capped at 2,147,483,647 first.
        ShowTimer((int)Math.Min(Timer, int.MaxValue));
        return true;
    }

    public bool TryClearMistakeOnce()
    {
        if (!Active || !core.TryRestoreHealth()) return false;
        // The bar takes mistakes made, not health left: a maximum of 3 with health back at 2 shows
        // 1 mistake.
        ShowHealth(MaxHealth, MaxHealth - Health);
        if (Screen != null) Screen.ClearDamageFlash();
        return true;
    }

    public bool TryUseRadarHint()
    {
        if (!Active || ActiveModules.Count == 0)
        {
            RadarLog($"Rejected active={Bool(Active)} modules={ActiveModules.Count}");
            return false;
        }
        RadarLog($"Start active={Bool(Active)} modules={ActiveModules.Count}");
        // A copy, because tried modules are removed from it; each pass removes one, so the loop
        // ends.
        var candidates = new List<BombModule>(ActiveModules);
        while (candidates.Count > 0)
        {
            // Not the mission's generator: each use may ask another module first.
            int i = World.Current.App.Chance.Next(candidates.Count);
            var module = candidates[i];
            candidates.RemoveAt(i);
            if (module == null)
            {
                RadarLog("Skipped null module.");
                continue;
            }
            if (module is not IRadarHintProvider provider)
            {
                RadarLog($"Skipped module without provider module={Transform.PathOf(module.Transform)} type={module.GetType().Name}");
                continue;
            }
            if (provider.IsChangingAnswer)
            {
                // What it shows now is no longer judged next: the flash waits for the new answer.
                CancelRadarHint();
                RadarLog($"Waiting for the next answer module={Transform.PathOf(module.Transform)} type={module.GetType().Name}");
                radarHintCoroutine = StartRoutine(RadarAfterChange(module, provider));
                // True means the wait has begun, not that a flash will follow: RadarAfterChange
                // shows nothing if the module ends first or names no targets.
                return true;
            }
            if (AskProvider(module, provider))
            {
                ShowRadarHint(radarHintTargets, module);
                return true;
            }
        }
        RadarLog("No provider returned a target.");
        return false;
    }

    /// <summary>
    /// Empties the shared list before asking; a provider that answers true but adds no target
    /// counts as a refusal.
    /// </summary>
    bool AskProvider(BombModule module, IRadarHintProvider provider)
    {
        radarHintTargets.Clear();
        bool result = provider.TryGetRadarHintTargets(radarHintTargets);
        RadarLog($"Provider module={Transform.PathOf(module.Transform)} type={module.GetType().Name} result={Bool(result)} targetCount={radarHintTargets.Count} targets={TargetsText(radarHintTargets)}");
        return result && radarHintTargets.Count > 0;
    }

    IEnumerator RadarAfterChange(BombModule module, IRadarHintProvider provider)
    {
        yield return new WaitUntil(() => module == null || !module.Active || !Active || !provider.IsChangingAnswer);
        // Cleared before ShowRadarHint runs, which would otherwise take this very routine for an
        // earlier hint and stop it.
        radarHintCoroutine = null;
        if (module == null || !module.Active || !Active)
        {
            RadarLog("The module ended before its next answer; nothing is shown.");
            yield break;
        }
        if (AskProvider(module, provider)) ShowRadarHint(radarHintTargets, module);
    }

    // A flash ends as soon as its module's answer moves on: the part it showed is no longer the one judged next.
    protected override void LateUpdate()
    {
        // ShowRadarHint alone sets radarHintModule, so a hint still waiting for its answer is not
        // cancelled here.
        if (radarHintModule is null || radarHintModule.AnswerVersion == radarHintAnswerVersion) return;
        RadarLog($"Answer moved on module={Transform.PathOf(radarHintModule.Transform)}; the flash stops.");
        CancelRadarHint();
    }

    public void CancelRadarHint()
    {
        // Stopped before the restore, so the routine cannot put the overlay back on afterwards.
        if (radarHintCoroutine is not null) StopRoutine(radarHintCoroutine);
        radarHintCoroutine = null;
        ClearRadarHint();
    }

    void ShowRadarHint(List<Transform> targets, BombModule module)
    {
        // The old flash must give the materials back before the new pulse records them, or the
        // overlay would be remembered as the original. The cancel leaves targets alone, which is
        // the same list as radarHintTargets.
        if (radarHintCoroutine is not null)
        {
            RadarLog("Stopping the previous radar hint.");
            CancelRadarHint();
        }
        radarHighlightedRenderers.Clear();
        foreach (var target in targets) BlindHighlightUtility.TryAddRenderersForRoot(target, radarHighlightedRenderers);
        if (radarHighlightedRenderers.Count == 0)
        {
            RadarLog($"Targets found but no renderers collected targetCount={targets.Count} targets={TargetsText(targets)}");
            return;
        }
        RadarLog($"Renderers collected rendererCount={radarHighlightedRenderers.Count} firstRenderer={Transform.PathOf(radarHighlightedRenderers[0].Transform)}");
        radarHintModule = module;
        radarHintAnswerVersion = module.AnswerVersion;
        radarHintCoroutine = StartRoutine(RadarPulse());
    }

    IEnumerator RadarPulse()
    {
        var material = RadarMaterial();
        if (material is null)
        {
            RadarLog("Highlight material missing; cannot render radar hint.");
            radarHintCoroutine = null;
            yield break;
        }
        int remembered = 0;
        foreach (var r in radarHighlightedRenderers)
        {
            if (r == null) continue;
            // TryAdd keeps the first record, so a renderer listed twice is remembered and counted
            // once.
            if (radarOriginalMaterials.TryAdd(r, r.SharedMaterials)) remembered++;
            radarOriginalRenderingLayerMasks.TryAdd(r, r.RenderingLayerMask);
        }
        RadarLog($"Pulse start renderers={remembered} material={material.Name}");
        for (int i = 0; i < RadarPulses; i++)
        {
            foreach (var r in radarHighlightedRenderers)
            {
                if (r == null) continue;
                r.RenderingLayerMask |= RenderingLayers.WhiteOverlay;
                var slots = r.SharedMaterials;
                // Fills each slot, so a renderer with three materials gets the overlay three
                // times; one without slots gets a single material.
                if (slots.Length == 0) r.SharedMaterial = material;
                else r.SharedMaterials = Enumerable.Repeat<Material?>(material, slots.Length).ToArray();
            }
            yield return new WaitForSeconds(RadarOnSeconds);
            // Keeps the record, which later pulses restore from again; four rounds of 0.18 s on
            // and 0.12 s off last about 1.2 s.
            RestoreRadarRenderers();
            yield return new WaitForSeconds(RadarOffSeconds);
        }
        ClearRadarHint();
        radarHintCoroutine = null;
        RadarLog("Pulse complete.");
    }

    void RestoreRadarRenderers()
    {
        foreach (var (r, materials) in radarOriginalMaterials)
            if (r != null) r.SharedMaterials = materials;
        foreach (var (r, mask) in radarOriginalRenderingLayerMasks)
            if (r != null) r.RenderingLayerMask = mask;
    }

    void ClearRadarHint()
    {
        // Restores before forgetting: once the dictionaries are cleared, the original materials
        // and masks cannot be recovered.
        RestoreRadarRenderers();
        radarOriginalMaterials.Clear();
        radarOriginalRenderingLayerMasks.Clear();
        radarHighlightedRenderers.Clear();
        radarHintModule = null;
    }

    Material? RadarMaterial()
    {
        // Made once per bomb and destroyed in OnDestroy; when neither shader is found nothing is
        // stored, so a later hint searches again.
        if (radarHintMaterial is not null) return radarHintMaterial;
        var shader = ShaderLibrary.Current.Find(RadarShaderName) ?? ShaderLibrary.Current.Find(Shader.UnlitName);
        if (shader is null) return null;
        radarHintMaterial = new Material(shader) { Name = "Radar Hint Material", RenderQueue = 5000 };
        ModuleLight.Tint(radarHintMaterial, RadarColor);
        return radarHintMaterial;
    }

    static string TargetsText(List<Transform>? targets)
    {
        if (targets is null) return "null";
        if (targets.Count == 0) return "[]";
        // Six targets give four paths and then ", +2".
        var shown = string.Join(", ", targets.Take(4).Select(t => Transform.PathOf(t)));
        return "[" + shown + (targets.Count > 4 ? ", +" + (targets.Count - 4) : "") + "]";
    }

    static void RadarLog(string text) => Log.Info(RadarLogPrefix + " " + text);
}
