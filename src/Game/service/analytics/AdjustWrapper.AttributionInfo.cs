/*
 * Holds one attribution result as plain nullable fields and renders it as a tab-indented block for
 * the log. The wrapper fills a new instance whenever the SDK reports an attribution, then logs its
 * ToString text.
 */
using System.Text;

namespace Ortelo.HyperCasual;

public sealed partial class AdjustWrapper
{
    public sealed class AttributionInfo
    {
        public string? AdId;
        public string? Network;
        public string? AdGroup;
        public string? Campaign;
        public string? Creative;
        public string? ClickLabel;
        public string? TrackerName;
        public string? TrackerToken;
        public string? CostType;
        public double? CostAmount;
        public string? CostCurrency;
        public string? FbInstallReferrer;

        /// <summary>
        /// A null field prints as an empty value after its label, so unset data still takes a line.
        /// CostAmount is formatted with the current culture, so its decimal separator can vary by
        /// device.
        /// </summary>
        public override string ToString()
        {
            var s = new StringBuilder("[AttributeionInfo]\n");
            s.AppendFormat("\tAdId: {0}\n", AdId).AppendFormat("\tNetwork: {0}\n", Network).AppendFormat("\tAdGroup: {0}\n", AdGroup)
                .AppendFormat("\tCampaign: {0}\n", Campaign).AppendFormat("\tCreative: {0}\n", Creative).AppendFormat("\tClickLabel: {0}\n", ClickLabel)
                .AppendFormat("\tTrackerName: {0}\n", TrackerName).AppendFormat("\tTrackerToken: {0}\n", TrackerToken).AppendFormat("\tCostType: {0}\n", CostType)
                .AppendFormat("\tCostAmount: {0}\n", CostAmount).AppendFormat("\tCostCurrency: {0}\n", CostCurrency).AppendFormat("\tFbInstallReferrer: {0}\n", FbInstallReferrer);
            return s.ToString();
        }
    }
}
