namespace Quillo.Engine.Meshes;

// How much each of up to four bones moves one vertex; the weights of a skinned vertex add up to 1.
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f, int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f);
