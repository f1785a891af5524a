#!/usr/bin/env bash
# Installs the system packages the game and its tests need, when they are missing.
set -euo pipefail

PACKAGES=(xvfb xauth libgl1-mesa-dri libglx-mesa0 fonts-dejavu-core fonts-wqy-microhei sox)

missing=()
for p in "${PACKAGES[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is required." >&2
  exit 1
fi
