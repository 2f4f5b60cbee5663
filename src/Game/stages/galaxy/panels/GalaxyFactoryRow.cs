/*
 * Keeps two input buttons and an output button in agreement with one saved product. A click
 * subscribes this row to the shared selection signals and asks for a choice; the answer
 * unsubscribes it and updates the other side, from inputs to product or from product to inputs.
 * The owner sets starSettlementData and factory first, then factoryData, then calls Init, because
 * setting factoryData already computes the amount shown.
 */
using SevenAges.Engine;

namespace SevenAges.Game.Galaxy;

/// <summary>
/// One factory row: two input elements and the product they make. Choosing both elements finds their product;
/// choosing a product fills in its elements. Only the product is saved (<see cref="StarFactoryData.output"/>).
/// </summary>
public class GalaxyFactoryRow : InjectedView
{
    [Inject] public StageSevenDataModel stageSevenData { get; private set; } = null!;
    [Inject] public SelectGalaxyResourceSignal selectResource { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectedSignal resourceSelected { get; private set; } = null!;
    [Inject] public GalaxyResourceSelectCancelSignal resourceSelectCancel { get; private set; } = null!;

    public StarSettlementData? starSettlementData;
    public GalaxyBuilding? factory;
    public GalaxyFactoryButton? input1, input2, output;

    StarFactoryData? factoryData_;
    /// <summary>
    /// Tells OnResourceSelected which input the answer is for, as the signal carries just the
    /// resource: 0 is input1, anything else input2.
    /// </summary>
    uint lastClickedIndex;
    bool wired;

    static readonly Func<GameResourceType, bool> tier1 = k => GalaxyResource.Tier1ResourceTypes.IndexOf(k) >= 0;
    /// <summary>
    /// Second-tier resources minus the unused ones, the same exclusion ProductOf applies.
    /// </summary>
    static readonly Func<GameResourceType, bool> products = k =>
        GalaxyResource.Tier2ResourceTypes.IndexOf(k) >= 0 && GalaxyResource.UnusedResourceTypes.IndexOf(k) < 0;

    /// <summary>
    /// Held in fields so that Unsubscribe passes the very delegates that were added.
    /// </summary>
    readonly Action<GameResourceType?> onSelected;
    readonly Action<GameResourceType?> onOutputSelected;
    readonly Action onCancel;

    public GalaxyFactoryRow()
    {
        onSelected = OnResourceSelected;
        onOutputSelected = OnOutputResourceSelected;
        onCancel = Unsubscribe;
    }

    /// <summary>
    /// The saved product first fills the inputs, then the product is worked out again from them and
    /// written back. The input buttons must therefore be assigned beforehand: without them the
    /// second step finds no pair and saves null over the product.
    /// </summary>
    public StarFactoryData? factoryData
    {
        get => factoryData_;
        set
        {
            factoryData_ = value;
            UpdateFromOutputResource(value?.output);
            UpdateOutputResource();
        }
    }

    /// <summary>
    /// Needs factory to be set; without one both inputs show the amount for 0.
    /// </summary>
    public void Init()
    {
        Wire();
        string amount = (factory?.factoryInputAmount ?? 0).ToShortFormat();
        input1?.SetText(amount);
        input2?.SetText(amount);
    }

    void Wire()
    {
        // Lets Init run more than once without a click being handled twice.
        if (wired) return;
        wired = true;
        input1?.button?.onClick.AddListener(() => ClickResourceButton(0));
        input2?.button?.onClick.AddListener(() => ClickResourceButton(1));
        output?.button?.onClick.AddListener(ClickOutputButton);
    }

    public void ClickResourceButton(uint index)
    {
        lastClickedIndex = index;
        // Drops a request still open from an earlier click, so one answer cannot reach both the
        // input and the output handler. Listeners are added before the dispatch so that an answer
        // given during it is heard.
        Unsubscribe();
        resourceSelected.AddListener(onSelected);
        resourceSelectCancel.AddListener(onCancel);
        selectResource.Dispatch(tier1, false);
    }

    public void ClickOutputButton()
    {
        Unsubscribe();
        resourceSelected.AddListener(onOutputSelected);
        resourceSelectCancel.AddListener(onCancel);
        selectResource.Dispatch(products, true);
    }

    void Unsubscribe()
    {
        // The null checks let OnDestroy call this on a row whose signals were never injected.
        resourceSelected?.RemoveListener(onSelected);
        resourceSelected?.RemoveListener(onOutputSelected);
        resourceSelectCancel?.RemoveListener(onCancel);
    }

    /// <summary>
    /// A null choice empties the clicked input, which also clears the product below.
    /// </summary>
    void OnResourceSelected(GameResourceType? kind)
    {
        var button = lastClickedIndex == 0 ? input1 : input2;
        if (button != null) button.resource = kind;
        Unsubscribe();
        UpdateOutputResource();
    }

    void OnOutputResourceSelected(GameResourceType? kind)
    {
        Unsubscribe();
        UpdateFromOutputResource(kind);
    }

    /// <summary>
    /// Null empties the whole row and its saved product. A product without a recipe of at least two
    /// elements clears just the output button, leaving inputs and saved product alone. Otherwise
    /// the first two elements of the recipe fill the inputs.
    /// </summary>
    public void UpdateFromOutputResource(GameResourceType? kind)
    {
        if (output != null) output.resource = kind;
        if (kind is not { } product)
        {
            if (input1 != null) input1.resource = null;
            if (input2 != null) input2.resource = null;
            if (factoryData_ != null) factoryData_.output = null;
            output?.SetText("");
            return;
        }
        if (!GalaxyResource.resourceDependencies.TryGetValue(product, out var recipe) || recipe.dependents is not { Length: >= 2 })
        {
            if (output != null) output.resource = null;
            return;
        }
        if (input1 != null) input1.resource = recipe.dependents[0];
        if (input2 != null) input2.resource = recipe.dependents[1];
        if (factoryData_ != null) factoryData_.output = product;
        ShowAmount();
    }

    /// <summary>The first recipe holding both chosen elements; none for a pair of one element or an unused product.</summary>
    public static GameResourceType? ProductOf(GameResourceType? a, GameResourceType? b)
    {
        if (a is not { } x || b is not { } y || x == y) return null;
        // The first recipe found decides: if its product is unused the answer is null, and no
        // further recipe is tried.
        if (GalaxyResource.FirstRecipeHolding(x, y) is not { } product) return null;
        return GalaxyResource.UnusedResourceTypes.IndexOf(product) >= 0 ? null : product;
    }

    /// <summary>
    /// Saves the result even when it is null, so changing one input of a working pair to an element
    /// with no match erases the stored product.
    /// </summary>
    public void UpdateOutputResource()
    {
        var product = ProductOf(input1?.resource, input2?.resource);
        if (factoryData_ != null) factoryData_.output = product;
        if (output != null) output.resource = product;
        ShowAmount();
    }

    void ShowAmount()
    {
        // The yearly amount depends on the settlement, the factory's input amount and the row's
        // data; if one is missing the text is left empty.
        int? made = starSettlementData != null && factory != null ? factoryData_?.GetNewYearsAmountProduced(starSettlementData, factory.factoryInputAmount) : null;
        output?.SetText(made is int n ? n.ToShortFormat() : "");
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
