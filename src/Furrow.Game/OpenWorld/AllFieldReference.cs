namespace Furrow.Game.OpenWorld;

/// <summary>
/// The open world's field records and order list, shared by every component that reads a field's stage. One
/// instance lives for the whole run of the program, so a second visit to the open world finds its fields as the
/// first visit left them; nothing of it is written to the stored keys.
/// </summary>
public sealed class AllFieldReference
{
    public sealed class OrderData
    {
        public string cropName = "";
        public bool isAvailableOrder;
    }

    public OrderData[] orderData = Array.Empty<OrderData>();
    public CropDataStorage[] cropDataStorage = Array.Empty<CropDataStorage>();

    static AllFieldReference? shared;

    /// <summary>
    /// The run's records for a farm of <paramref name="fieldCount"/> fields with <paramref name="orders"/> on its
    /// board: the existing ones when they fit, else fresh records with no task on any field.
    /// </summary>
    public static AllFieldReference Shared(int fieldCount, IReadOnlyList<(string crop, bool available)> orders)
    {
        if (shared != null && shared.cropDataStorage.Length == fieldCount && shared.orderData.Length == orders.Count) return shared;
        var all = new AllFieldReference
        {
            cropDataStorage = new CropDataStorage[fieldCount],
            orderData = new OrderData[orders.Count],
        };
        for (int i = 0; i < fieldCount; i++) all.cropDataStorage[i] = new CropDataStorage();
        for (int i = 0; i < orders.Count; i++) all.orderData[i] = new OrderData { cropName = orders[i].crop, isAvailableOrder = orders[i].available };
        shared = all;
        return all;
    }

    /// <summary>Forgets the run's records (a new run starts with fresh ones, as a new process would).</summary>
    public static void ResetShared() => shared = null;

    /// <summary>The record of field <paramref name="fieldId"/>, or null when there is none.</summary>
    public CropDataStorage.Data? Field(int fieldId) =>
        (uint)fieldId < (uint)cropDataStorage.Length ? cropDataStorage[fieldId]?.data : null;
}
