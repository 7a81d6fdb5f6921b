using System.Globalization;
using Checkpoint.Game.State;
using Checkpoint.Platform.Audio;
using Checkpoint.Platform.Core;
using Checkpoint.Platform.Storage;
using Checkpoint.Platform.Ui;

namespace Checkpoint.Game.Frontend;

/// <summary>
/// The garage of a police vehicle: its liveries on the turntable, browsed with the arrows, each
/// with its name, a line about it and whether it is owned. An owned livery is put in use with
/// one press; another is bought with coins after a confirmation, or refused with a notice when
/// the coins are short. The balance is shown as it stands in the store.
/// </summary>
public sealed class Garage : Component
{
    public GarageVehicle Vehicle;
    /// <summary>The vehicle in each livery, in the order of the livery list.</summary>
    public SceneObject?[] Vehicles = Array.Empty<SceneObject?>();
    public Text? NameText, DescriptionText, StatusText, CoinText;
    public Button? ActionButton;
    public Text? ActionLabel;
    public SceneObject? ConfirmPopup, NoticePopup;
    public Text? ConfirmText, NoticeText;
    public AudioSource? click, BuySound;

    public const float NoticeSeconds = 2.5f;

    public int Current { get; private set; }

    private static KeyValueStore Store => Engine.Current.Store;
    private Livery[] List => Liveries.Of(Vehicle);
    private double _noticeUntil = double.NegativeInfinity;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    protected override void OnStart() => Show(Liveries.SelectedIndex(Store, Vehicle));

    protected override void OnFrame()
    {
        if (CoinText != null) CoinText.Value = Store.GetInt("Coins").ToString(Inv);
        if (NoticePopup is { ActiveSelf: true } && Time.RealTime >= _noticeUntil) NoticePopup.SetActive(false);
    }

    public void Next() => Step(1);
    public void Previous() => Step(-1);

    private void Step(int by)
    {
        if (Vehicles.Length == 0) return;
        Click();
        Show(((Current + by) % Vehicles.Length + Vehicles.Length) % Vehicles.Length);
    }

    public void Show(int index)
    {
        if (index < 0 || index >= Vehicles.Length || index >= List.Length) return;
        Current = index;
        for (int i = 0; i < Vehicles.Length; i++) Vehicles[i]?.SetActive(i == index);
        var livery = List[index];
        if (NameText != null) NameText.Value = livery.Name;
        if (DescriptionText != null) DescriptionText.Value = livery.About;
        bool owned = Liveries.Owned(Store, Vehicle, index);
        bool inUse = owned && Liveries.SelectedIndex(Store, Vehicle) == index;
        if (StatusText != null)
            StatusText.Value = inUse ? "Owned: in use" : owned ? "Owned" : string.Create(Inv, $"Price: {livery.Price} coins");
        if (ActionLabel != null)
            ActionLabel.Value = inUse ? "In use" : owned ? "Use this livery" : string.Create(Inv, $"Buy for {livery.Price}");
        if (ActionButton != null) ActionButton.Interactable = !inUse;
    }

    /// <summary>The action button: use an owned livery, or ask to buy another.</summary>
    public void ActionBtn()
    {
        Click();
        if (Liveries.Owned(Store, Vehicle, Current))
        {
            Liveries.Use(Store, Vehicle, Current);
            Show(Current);
            return;
        }
        var livery = List[Current];
        int coins = Store.GetInt("Coins");
        if (coins < livery.Price)
        {
            Notice(string.Create(Inv, $"{livery.Name} costs {livery.Price} coins and you have {coins}. Complete levels to earn more."));
            return;
        }
        if (ConfirmText != null)
            ConfirmText.Value = string.Create(Inv, $"Buy {livery.Name} for {livery.Price} coins? You have {coins}.");
        ConfirmPopup?.SetActive(true);
    }

    /// <summary>Yes on the confirmation: the purchase, at most once however often it is pressed.</summary>
    public void ConfirmPurchase()
    {
        ConfirmPopup?.SetActive(false);
        var livery = List[Current];
        switch (Liveries.Buy(Store, Vehicle, Current))
        {
            case Liveries.Purchase.Bought:
                Engine.Log.Info($"Bought the {Vehicle.ToString().ToLowerInvariant()} livery {livery.Name} for {livery.Price} coins");
                if (GameManager.Instance.isSound) BuySound?.Play();
                break;
            case Liveries.Purchase.NotEnoughCoins:
                Notice(string.Create(Inv, $"{livery.Name} costs {livery.Price} coins and you have {Store.GetInt("Coins")}."));
                break;
        }
        Show(Current);
    }

    public void CancelPurchase()
    {
        Click();
        ConfirmPopup?.SetActive(false);
    }

    private void Notice(string text)
    {
        if (NoticeText != null) NoticeText.Value = text;
        NoticePopup?.SetActive(true);
        _noticeUntil = Time.RealTime + NoticeSeconds;
    }

    private void Click()
    {
        if (GameManager.Instance.isSound) click?.Play();
    }
}
